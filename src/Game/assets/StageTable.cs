using Zeph.Engine.Platform;

namespace Zeph.Game.Assets;

/// <summary>
/// Helpers for the per-stage tables of the settings files: a table has a row for every stage from 0 to 30, and a
/// stage the table does not hold uses its last row.
/// </summary>
internal static class StageTable
{
    /// <summary>Number of stages, 0 (the tutorial) to 30.</summary>
    public const int kStageCount = 31;

    /// <summary>
    /// The table completed to <see cref="kStageCount"/> rows: missing and empty rows become copies of the last row
    /// before them, with one logged error. A table without any row is answered as it is, with one logged error.
    /// </summary>
    public static TRow[]? Complete<TRow>(TRow[]? rows, Func<TRow, TRow> copy, string owner, string tableName) where TRow : class
    {
        if (rows is null || !rows.Any(row => row is not null))
        {
            EngineLog.Error($"{owner}: {tableName} has no row; no stage can be looked up");
            return rows;
        }
        if (rows.Length >= kStageCount && Array.TrueForAll(rows, row => row is not null))
            return rows;

        var completed = new List<TRow>(rows);
        Fill(completed, copy);
        Report(owner, tableName, rows.Length, rows.Count(row => row is null));
        return completed.ToArray();
    }

    /// <inheritdoc cref="Complete{TRow}(TRow[], Func{TRow, TRow}, string, string)"/>
    public static List<TRow>? Complete<TRow>(List<TRow>? rows, Func<TRow, TRow> copy, string owner, string tableName) where TRow : class
    {
        if (rows is null || !rows.Exists(row => row is not null))
        {
            EngineLog.Error($"{owner}: {tableName} has no row; no stage can be looked up");
            return rows;
        }
        if (rows.Count >= kStageCount && rows.TrueForAll(row => row is not null))
            return rows;

        var completed = new List<TRow>(rows);
        Fill(completed, copy);
        Report(owner, tableName, rows.Count, rows.Count(row => row is null));
        return completed;
    }

    /// <summary>
    /// The row of the stage, the stage clamped into the table; an out-of-range stage logs one error per
    /// <paramref name="reported"/> flag. Null, with that error, when the table has no row.
    /// </summary>
    public static TRow? Lookup<TRow>(IReadOnlyList<TRow>? rows, int stage, ref bool reported, string owner, string tableName) where TRow : class
    {
        if (rows is null || rows.Count == 0)
        {
            ReportOnce(ref reported, $"{owner}: {tableName} has no row for stage {stage}");
            return null;
        }
        if (stage >= 0 && stage < rows.Count)
            return rows[stage];
        int clamped = Math.Clamp(stage, 0, rows.Count - 1);
        ReportOnce(ref reported, $"{owner}: stage {stage} is outside {tableName} (rows 0 to {rows.Count - 1}); row {clamped} is used");
        return rows[clamped];
    }

    public static void ReportOnce(ref bool reported, string message)
    {
        if (reported)
            return;
        reported = true;
        EngineLog.Error(message);
    }

    private static void Fill<TRow>(List<TRow> rows, Func<TRow, TRow> copy) where TRow : class
    {
        int first = rows.FindIndex(row => row is not null);
        for (int i = 0; i < first; i++)
            rows[i] = copy(rows[first]);
        for (int i = first + 1; i < rows.Count; i++)
            rows[i] ??= copy(rows[i - 1]);
        while (rows.Count < kStageCount)
            rows.Add(copy(rows[^1]));
    }

    private static void Report(string owner, string tableName, int count, int emptyRows)
    {
        string empty = emptyRows > 0 ? $", {emptyRows} of them empty" : "";
        EngineLog.Error($"{owner}: {tableName} has {count} rows{empty} instead of {kStageCount}; "
            + "each missing stage uses the last row before it");
    }
}
