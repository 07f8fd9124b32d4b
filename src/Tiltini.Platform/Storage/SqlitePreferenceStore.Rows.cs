using Microsoft.Data.Sqlite;

namespace Tiltini.Platform.Storage;

public sealed partial class SqlitePreferenceStore
{
    private void ReadRows(SqliteCommand cmd)
    {
        cmd.CommandText = "SELECT key, kind, ival, sval FROM prefs;";
        oddKeys.Clear();
        namelessRows = 0;
        using (var reader = cmd.ExecuteReader())
        {
            while (reader.Read())
            {
                // Each row is judged alone: one that this build cannot hold is left in the file as it is
                // and reads as absent, and the rest of the save still loads.
                if (reader.IsDBNull(0)) { namelessRows++; continue; }
                string key = reader.GetString(0);
                switch (ReadRow(reader, out var entry))
                {
                    case RowShape.Entry:
                        table.Load(key, entry);
                        break;
                    case RowShape.OtherKind:
                        // A row of another kind comes from a newer build; leave it alone.
                        foreignKeys.Add(key);
                        break;
                    default:
                        foreignKeys.Add(key);
                        oddKeys.Add(key);
                        break;
                }
            }
        }
    }

    private enum RowShape { Entry, OtherKind, Unrepresentable }

    private static RowShape ReadRow(SqliteDataReader reader, out PreferenceTable.Entry entry)
    {
        entry = default;
        if (reader.IsDBNull(1)) return RowShape.Unrepresentable;
        // SQLite's own conversion to an integer saturates at the 64-bit ends (1e308 reads as long.MaxValue),
        // so one range check covers integers, reals and texts alike.
        long kind = reader.GetInt64(1);
        if (kind is < int.MinValue or > int.MaxValue) return RowShape.Unrepresentable;
        switch (kind)
        {
            case KindInt:
                long value = reader.IsDBNull(2) ? 0 : reader.GetInt64(2);
                if (value is < int.MinValue or > int.MaxValue) return RowShape.Unrepresentable;
                entry = new(false, (int)value, null);
                return RowShape.Entry;
            case KindString:
                entry = new(true, 0, reader.IsDBNull(3) ? "" : reader.GetString(3));
                return RowShape.Entry;
            default:
                return RowShape.OtherKind;
        }
    }

    /// <summary>One line for every row left unread at open, naming the first few keys.</summary>
    private void ReportOddRows()
    {
        if (oddKeys.Count == 0 && namelessRows == 0) return;
        var names = new List<string>();
        foreach (string k in oddKeys.Take(5)) names.Add("\"" + k + "\"");
        if (oddKeys.Count > 5) names.Add($"{oddKeys.Count - 5} more");
        if (namelessRows > 0) names.Add(namelessRows == 1 ? "a row without a key" : $"{namelessRows} rows without a key");
        warn?.Invoke($"Preferences file {FilePath} holds values this game cannot read ({string.Join(", ", names)}); they are kept in the file as they are and read as absent.");
    }

    /// <summary>Empties the file of this build's rows; rows kept unread at open stay.</summary>
    private void DeleteOwnRows()
    {
        if (oddKeys.Count == 0 && namelessRows == 0)
        {
            deleteAll!.ExecuteNonQuery();
            return;
        }
        var own = new List<string>();
        using (var cmd = connection!.CreateCommand())
        {
            cmd.CommandText = $"SELECT key FROM prefs WHERE key IS NOT NULL AND kind IN ({KindInt}, {KindString});";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                string key = reader.GetString(0);
                if (!foreignKeys.Contains(key)) own.Add(key);
            }
        }
        foreach (string key in own)
        {
            pDeleteKey!.Value = key;
            delete!.ExecuteNonQuery();
        }
    }
}
