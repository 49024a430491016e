/*
 * Adds a summary column that divides a benchmark's mean time by a budget in milliseconds. The
 * overload that takes a style ignores it and returns the same text.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Evosaur.Bench;

/// <summary>The mean time as a share of a budget: 1.0 uses all of it, below 1 fits.</summary>
public sealed class BudgetColumn : IColumn
{
    private readonly double _budgetMs;

    public BudgetColumn(double budgetMs, string name)
    {
        _budgetMs = budgetMs;
        ColumnName = name;
    }

    /// <summary>
    /// The name is part of the id, so columns with different names stay distinct.
    /// </summary>
    public string Id => nameof(BudgetColumn) + ColumnName;
    public string ColumnName { get; }
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"Mean as a share of the {_budgetMs} ms budget";

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var report = summary[benchmarkCase];
        // A case without a report or statistics shows a dash.
        if (report?.ResultStatistics is not { } stats) return "-";
        // Mean is in nanoseconds, so 1e6 turns it into milliseconds: 2,500,000 ns against a 5 ms
        // budget gives 0.50.
        return (stats.Mean / 1e6 / _budgetMs).ToString("0.00");
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
}
