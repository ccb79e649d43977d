using System.Text;

namespace Prismfall.Framework;

/// <summary>
/// The game's own simple CSV dialect: rows end at line feeds, rows holding "[@comment]" are dropped, and a comma
/// inside a cell is written quote, comma, quote. Quotation marks are otherwise kept and do not group text.
/// </summary>
public static class CSVReader
{
    public static readonly string COMMENT_KEY = "[@comment]";

    /// <summary>
    /// Cells by [column, row], one column more than the widest row and one row more than the kept rows. Cells that a
    /// row does not fill, the last column and the whole last row are null, not empty: readers test for null.
    /// </summary>
    public static string?[,] SplitCsvGrid(string csvText)
    {
        var rows = SplitCsvGridByRows(csvText);
        var cells = new string[rows.Length][];
        int width = 0;
        for (int y = 0; y < rows.Length; y++)
        {
            cells[y] = SplitCsvLine(rows[y]);
            width = Math.Max(width, cells[y].Length);
        }
        var grid = new string?[width + 1, rows.Length + 1];
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < cells[y].Length; x++) grid[x, y] = cells[y][x];
        return grid;
    }

    /// <summary>The rows at every line feed (and only there), without comment rows; empty rows are kept.</summary>
    public static string[] SplitCsvGridByRows(string csvText)
    {
        var all = (csvText ?? string.Empty).Split('\n');
        var kept = new List<string>(all.Length);
        foreach (var row in all)
            if (!row.Contains(COMMENT_KEY, StringComparison.Ordinal)) kept.Add(row);
        return kept.ToArray();
    }

    public static string[] SplitCsvLine(string line)
    {
        if (string.IsNullOrEmpty(line)) return Array.Empty<string>();
        line = line.Replace("\"\"", "\"", StringComparison.Ordinal);
        var cells = new List<string>();
        int start = 0;
        for (int i = 0; i < line.Length; i++)
        {
            if (i == line.Length - 1)
            {
                cells.Add(line.Substring(start, i + 1 - start));
                break;
            }
            if (line[i] == ',' && (i == 0 || line[i - 1] != '"'))
            {
                cells.Add(line.Substring(start, i - start));
                start = i + 1;
            }
        }
        for (int i = 0; i < cells.Count; i++) cells[i] = cells[i].Replace("\",\"", ",", StringComparison.Ordinal);
        return cells.ToArray();
    }

    public static void DebugOutputGrid(string?[,] grid)
    {
        var sb = new StringBuilder();
        for (int y = 0; y < grid.GetLength(1); y++)
        {
            if (string.IsNullOrEmpty(grid[0, y])) continue;
            sb.Clear();
            for (int x = 0; x < grid.GetLength(0); x++) sb.Append(grid[x, y]).Append(", ");
            CustomDebug.Log(sb.ToString());
        }
    }

    /// <summary>Prepares a text for a cell: quotes doubled, commas protected.</summary>
    public static string GetJsonStringWithCsvFormat(string json)
        => json.Replace("\"", "\"\"", StringComparison.Ordinal).Replace(",", "\",\"", StringComparison.Ordinal);

    public static void SaveCSV(IReadOnlyDictionary<string, string> keysData, string path)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in keysData) sb.Append(k).Append(',').Append(v).Append('\n');
        File.WriteAllText(path, sb.ToString());
    }

    /// <summary>Authoring helper: appends one line to Resources/Texts/&lt;fileName&gt;.csv of the content folder.</summary>
    public static void SaveLineToCSV(string key, string value, string fileName)
    {
        var path = ContentPaths.Confine(ContentPaths.ResourcesRoot, Path.Combine("Texts", fileName + ".csv"));
        if (path is null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.AppendAllText(path, key + "," + value + "\n");
    }
}
