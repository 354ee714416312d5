/*
 * Turns CSV text into a dictionary of rows, each a dictionary from header to cell. The first line
 * supplies the headers and the position of the key column; each later line with a key becomes one
 * row. Quotes have no special meaning.
 */
using Platform.Core;

namespace com.orvane.sdk;

/// <summary>Reads a CSV text into rows keyed by their "Key Id" cell. A "," always separates cells.</summary>
public static class CSVParser
{
    public const string KeyHeader = "Key Id";

    public static Dictionary<string, Dictionary<string, string>>? ParseAsCSV(string? content)
    {
        if (string.IsNullOrEmpty(content))
        {
            Log.Error("Parse CSV Content failed! Content can not be empty!");
            return null;
        }
        var lines = content.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        var headers = lines[0].Split(',');
        int keyColumn = Array.IndexOf(headers, KeyHeader);
        var result = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        // The header needs at least three columns, one matching KeyHeader exactly. Failure here
        // gives an empty dictionary, whereas empty content gives null.
        if (headers.Length < 3 || keyColumn < 0)
        {
            Log.Error("Missing Headers! Be sure Key Id header exist");
            return result;
        }
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            // Also drops blank lines, which split into a single empty cell.
            if (cells.Length <= keyColumn || cells[keyColumn].Length == 0) continue;
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            // A short row gives empty cells for its missing columns instead of failing.
            for (int h = 0; h < headers.Length; h++) row[headers[h]] = h < cells.Length ? cells[h] : "";
            // With a repeated key, the later line replaces the earlier row.
            result[cells[keyColumn]] = row;
        }
        return result;
    }

    public static Dictionary<string, Dictionary<string, string>>? ParseAsCSV(FileInfo file) => ParseAsCSV(File.ReadAllText(file.FullName));
}
