using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Storage;

/// <summary>
/// The once-only rule of a claim, a record or a transaction id: the row goes in unless one with its
/// primary key is there already. Two requests that race both find nothing; the key lets one commit,
/// and the other's transaction runs again and finds the row.
/// </summary>
public static class OnceOnlyRows
{
    /// <summary>Adds <paramref name="row"/> unless its key is taken; true for the request that adds it.</summary>
    public static bool AddOnce<TRow>(this DbSet<TRow> rows, TRow row)
        where TRow : class
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(row);
        // The hot once-only rows have compiled lookups; the rest go through Find.
        var db = (OrvioDbContext)rows.GetService<ICurrentDbContext>().Context;
        if (!RowLookups.TryFindStored(db, row, out var stored))
        {
            var key = rows.EntityType.FindPrimaryKey() ?? throw new InvalidOperationException(typeof(TRow).Name + " has no key");
            stored = rows.Find(key.Properties.Select(p => p.PropertyInfo!.GetValue(row)).ToArray());
        }

        if (stored is not null)
        {
            return false;
        }

        rows.Add(row);
        return true;
    }

    /// <summary><see cref="AddOnce{TRow}"/> in a transaction of its own.</summary>
    public static bool ClaimOnce<TRow>(this ServerState state, TRow row)
        where TRow : class
    {
        ArgumentNullException.ThrowIfNull(state);
        return state.WithTables(db => db.Set<TRow>().AddOnce(row));
    }
}
