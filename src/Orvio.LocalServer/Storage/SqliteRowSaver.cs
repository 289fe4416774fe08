using System.Collections.Concurrent;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.ChangeTracking;
using Microsoft.EntityFrameworkCore.Metadata;

namespace Orvio.LocalServer.Storage;

/// <summary>
/// Saves a transaction's added and changed rows on SQLite's writer through statements prepared
/// once, instead of EF's update pipeline, which was the largest part of the writer's turn. The
/// rules stay those of <c>SaveChanges</c>: a row whose key is taken fails on the unique key, and a
/// changed row whose concurrency token moved meanwhile changes nothing and fails as a lost race.
/// A row this cannot write plainly (a deletion, a value converted or made by the database) sends
/// the whole save through EF, so nothing is written twice or out of order.
/// </summary>
internal static class SqliteRowSaver
{
    private static readonly ConcurrentDictionary<IEntityType, TableShape?> _shapes = new();

    /// <summary>
    /// Writes every pending row of <paramref name="db"/>; false (and nothing written) when some
    /// row needs EF's own save. The rows are left as they were tracked, so the context must not be
    /// saved again: the unit hands it back to its pool right after.
    /// </summary>
    public static bool TrySave(SqliteWriter writer, DbContext db)
    {
        var pending = new List<(EntityEntry Entry, TableShape Shape)>();
        foreach (var entry in db.ChangeTracker.Entries())
        {
            if (entry.State is EntityState.Unchanged or EntityState.Detached)
            {
                continue;
            }

            if (entry.State is EntityState.Deleted || _shapes.GetOrAdd(entry.Metadata, TableShape.Of) is not { } shape)
            {
                return false;
            }

            pending.Add((entry, shape));
        }

        foreach (var (entry, shape) in pending)
        {
            if (entry.State == EntityState.Added)
            {
                Insert(writer, entry, shape);
            }
            else
            {
                Update(writer, entry, shape);
            }
        }

        return true;
    }

    private static void Insert(SqliteWriter writer, EntityEntry entry, TableShape shape)
    {
        var command = writer.Command(shape.InsertSql);
        for (var i = 0; i < shape.Columns.Length; i++)
        {
            command.Parameters.AddWithValue("@p" + i, entry.CurrentValues[shape.Columns[i]] ?? DBNull.Value);
        }

        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19)
        {
            // As SaveChanges reports it, so a taken key stays a lost race to whoever looks.
            throw new DbUpdateException($"A {entry.Metadata.ClrType.Name} with this key is stored already.", e);
        }
    }

    private static void Update(SqliteWriter writer, EntityEntry entry, TableShape shape)
    {
        var changed = shape.Columns.Where(c => !c.IsPrimaryKey() && entry.Property(c.Name).IsModified).ToList();
        if (changed.Count == 0)
        {
            return;
        }

        var sql = new StringBuilder("UPDATE ").Append(shape.Table).Append(" SET ");
        var values = new List<object?>();
        foreach (var column in changed)
        {
            sql.Append(values.Count == 0 ? string.Empty : ", ").Append(Quote(column.GetColumnName())).Append(" = @p").Append(values.Count);
            values.Add(entry.CurrentValues[column]);
        }

        sql.Append(" WHERE ");
        var first = true;
        foreach (var column in shape.Columns.Where(c => c.IsPrimaryKey() || c.IsConcurrencyToken))
        {
            sql.Append(first ? string.Empty : " AND ").Append(Quote(column.GetColumnName())).Append(" = @p").Append(values.Count);
            values.Add(entry.OriginalValues[column]);
            first = false;
        }

        var command = writer.Command(sql.ToString());
        for (var i = 0; i < values.Count; i++)
        {
            command.Parameters.AddWithValue("@p" + i, values[i] ?? DBNull.Value);
        }

        if (command.ExecuteNonQuery() != 1)
        {
            throw new DbUpdateConcurrencyException($"The {entry.Metadata.ClrType.Name} was changed by another transaction.");
        }
    }

    private static string Quote(string name) => "\"" + name + "\"";

    private sealed record TableShape(string Table, IProperty[] Columns, string InsertSql)
    {
        private static readonly HashSet<Type> _plain = [typeof(string), typeof(int), typeof(long), typeof(bool)];

        // Null when a column is not a plain text, whole number or flag written as it is.
        public static TableShape? Of(IEntityType type)
        {
            if (type.GetTableName() is not { } table || type.GetSchema() is not null || type.FindPrimaryKey() is null)
            {
                return null;
            }

            var columns = type.GetProperties().ToArray();
            foreach (var column in columns)
            {
                if (!_plain.Contains(Nullable.GetUnderlyingType(column.ClrType) ?? column.ClrType)
                    || column.ValueGenerated != ValueGenerated.Never
                    || column.GetTypeMapping().Converter is not null
                    || column.GetDefaultValueSql() is not null
                    || column.GetComputedColumnSql() is not null
                    || column.TryGetDefaultValue(out _))
                {
                    return null;
                }
            }

            var names = string.Join(", ", columns.Select(c => Quote(c.GetColumnName())));
            var parameters = string.Join(", ", columns.Select((_, i) => "@p" + i));
            return new TableShape(Quote(table), columns, $"INSERT INTO {Quote(table)} ({names}) VALUES ({parameters})");
        }
    }
}
