using System.Linq.Expressions;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Orvio.LocalServer.Storage;

/// <summary>
/// A table that is its rows under a name and a primary key, as the once-only tables are; a table
/// with indexes or concurrency tokens adds them in <see cref="ConfigureMore"/>.
/// </summary>
public abstract class KeyedTable<TRow>(string table, Expression<Func<TRow, object?>> key) : IEntityTypeConfiguration<TRow>
    where TRow : class
{
    public void Configure(EntityTypeBuilder<TRow> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.ToTable(table);
        builder.HasKey(key);
        ConfigureMore(builder);
    }

    protected virtual void ConfigureMore(EntityTypeBuilder<TRow> builder)
    {
    }
}
