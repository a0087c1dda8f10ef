using System.Globalization;

namespace Zeph.Play.Bench;

/// <summary>
/// One measured figure and its budget. A case process writes each figure as one tab-separated line on its output;
/// the process that started it reads the lines back and prints the table.
/// </summary>
internal sealed record Figure(string Section, string Name, double Value, string Unit, string Comparison = "", double Target = 0)
{
    private const string Tag = "#figure";

    /// <summary>True within the budget, false over it, null without a budget.</summary>
    public bool? Within => Comparison switch
    {
        "<=" => Value <= Target,
        ">=" => Value >= Target,
        _ => null,
    };

    /// <summary>A figure with no budget.</summary>
    public static void Emit(string section, string name, double value, string unit) =>
        Console.WriteLine(new Figure(section, name, value, unit).ToLine());

    /// <summary>A figure that should be at most <paramref name="target"/>.</summary>
    public static void EmitAtMost(string section, string name, double value, string unit, double target) =>
        Console.WriteLine(new Figure(section, name, value, unit, "<=", target).ToLine());

    /// <summary>A figure that should be at least <paramref name="target"/>.</summary>
    public static void EmitAtLeast(string section, string name, double value, string unit, double target) =>
        Console.WriteLine(new Figure(section, name, value, unit, ">=", target).ToLine());

    public string ToLine() => string.Join('\t', Tag, Section, Name, Value.ToString("R", CultureInfo.InvariantCulture), Unit,
        Comparison, Target.ToString("R", CultureInfo.InvariantCulture));

    public static Figure? Parse(string line)
    {
        string[] parts = line.Split('\t');
        if (parts.Length != 7 || parts[0] != Tag)
            return null;
        return new Figure(parts[1], parts[2], double.Parse(parts[3], CultureInfo.InvariantCulture), parts[4], parts[5],
            double.Parse(parts[6], CultureInfo.InvariantCulture));
    }

    /// <summary>The table row: name, value and unit, target and verdict.</summary>
    public string Row()
    {
        string target = Comparison.Length == 0 ? "" : $"target {Comparison} {Number(Target)} {Unit}";
        string verdict = Within switch
        {
            true => "within",
            false => "OVER",
            null => "",
        };
        return $"  {Name,-56} {Number(Value),10} {Unit,-6}   {target,-24} {verdict}".TrimEnd();
    }

    private static string Number(double value)
    {
        double size = Math.Abs(value);
        string format = value == Math.Floor(value) ? "0" : size < 10 ? "0.000" : size < 100 ? "0.00" : "0.0";
        return value.ToString(format, CultureInfo.InvariantCulture);
    }
}
