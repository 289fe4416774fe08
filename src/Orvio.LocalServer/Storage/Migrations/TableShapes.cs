using Microsoft.EntityFrameworkCore.Migrations;
using Microsoft.EntityFrameworkCore.Migrations.Operations;
using Microsoft.EntityFrameworkCore.Migrations.Operations.Builders;

namespace Orvio.LocalServer.Storage.Migrations;

/// <summary>
/// The table shape every hand-written migration uses, written the way EF Core names things: a
/// table's columns as "Name type" pairs ("text", "text?" for one that may be null, "int", "long",
/// "bool": each provider maps those itself, so one migration serves SQLite and PostgreSQL), its
/// primary key "PK_table", and indexes "IX_table_Column1_Column2".
/// </summary>
internal static class TableShapes
{
    /// <summary>Creates <paramref name="table"/> with <paramref name="columns"/>, keyed by the comma-separated <paramref name="key"/>.</summary>
    public static void CreateKeyedTable(this MigrationBuilder migrations, string table, string key, string columns)
    {
        var create = new CreateTableOperation { Name = table };
        var builder = new ColumnsBuilder(create);
        foreach (var column in Names(columns))
        {
            var parts = column.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2)
            {
                throw new ArgumentException("a column is \"Name type\": " + column, nameof(columns));
            }

            AddColumn(builder, parts[0], parts[1]);
        }

        create.PrimaryKey = new AddPrimaryKeyOperation { Table = table, Name = "PK_" + table, Columns = Names(key) };
        migrations.Operations.Add(create);
    }

    /// <summary>An index on the comma-separated <paramref name="columns"/> of <paramref name="table"/>.</summary>
    public static void CreateIndexOn(this MigrationBuilder migrations, string table, string columns, bool unique = false)
    {
        var names = Names(columns);
        migrations.CreateIndex(name: "IX_" + table + "_" + string.Join('_', names), table: table, columns: names, unique: unique);
    }

    private static void AddColumn(ColumnsBuilder table, string name, string type)
    {
        _ = type switch
        {
            "text" => table.Column<string>(name: name, nullable: false),
            "text?" => table.Column<string>(name: name, nullable: true),
            "int" => table.Column<int>(name: name, nullable: false),
            "long" => table.Column<long>(name: name, nullable: false),
            "bool" => table.Column<bool>(name: name, nullable: false),
            _ => throw new ArgumentException("column " + name + " has a type other than text, text?, int, long or bool: " + type, nameof(type)),
        };
    }

    private static string[] Names(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
