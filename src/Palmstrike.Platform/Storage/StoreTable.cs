namespace Palmstrike.Platform.Storage;

/// <summary>
/// One table a store keeps in the game's database. A store brings its tables when the database is
/// opened, so that a file whose table of that name holds other columns is recognised as not the
/// game's before anything in it changes.
/// </summary>
/// <param name="Name">The table's name.</param>
/// <param name="Columns">The columns the store reads, comma-separated, as a SELECT list.</param>
/// <param name="Create">The statement that creates the table when it is missing (CREATE TABLE IF NOT EXISTS …).</param>
public sealed record StoreTable(string Name, string Columns, string Create);
