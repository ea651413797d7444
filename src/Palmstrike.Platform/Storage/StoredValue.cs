using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Palmstrike.Platform.Storage;

/// <summary>
/// Reads one column of a stored row with its type and range checked. The file is the player's and may
/// have been edited, damaged or written by another program: a value that is not what the game wrote
/// gives null, never an exception, so the caller can skip or clamp that row and go on.
/// </summary>
public static class StoredValue
{
    /// <summary>A whole number in the 32-bit range, else null.</summary>
    public static int? Int32(SqliteDataReader reader, int column) =>
        Int64(reader, column) is { } value and >= int.MinValue and <= int.MaxValue ? (int)value : null;

    /// <summary>A whole number, else null (NULL, text, a real, a blob).</summary>
    public static long? Int64(SqliteDataReader reader, int column)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return !reader.IsDBNull(column) && reader.GetFieldType(column) == typeof(long) ? reader.GetInt64(column) : null;
    }

    /// <summary>Non-empty text, else null.</summary>
    public static string? Text(SqliteDataReader reader, int column)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return !reader.IsDBNull(column) && reader.GetFieldType(column) == typeof(string) && reader.GetString(column) is { Length: > 0 } text ? text : null;
    }

    /// <summary>The column as a message can show it, short.</summary>
    public static string Describe(SqliteDataReader reader, int column)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (reader.IsDBNull(column))
        {
            return "NULL";
        }

        var text = Convert.ToString(reader.GetValue(column), CultureInfo.InvariantCulture) ?? string.Empty;
        return "'" + (text.Length <= 40 ? text : text[..37] + "...") + "'";
    }
}
