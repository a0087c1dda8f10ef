
namespace Zeph.Play.Bench;

/// <summary>One value per measured frame (milliseconds, bytes, draw calls): median, worst, mean and total.</summary>
internal sealed class Samples(int capacity)
{
    private readonly List<double> _values = new(capacity);

    public int Count => _values.Count;

    public void Add(double value) => _values.Add(value);

    public void AddRange(IEnumerable<double> values) => _values.AddRange(values);

    public double Sum => _values.Sum();

    public double Mean => Count == 0 ? 0 : Sum / Count;

    public double Max => Count == 0 ? 0 : _values.Max();

    public double Median
    {
        get
        {
            if (Count == 0)
                return 0;
            var sorted = _values.Order().ToList();
            int middle = sorted.Count / 2;
            return sorted.Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
        }
    }

    /// <summary>How many values are above the limit.</summary>
    public int CountAbove(double limit) => _values.Count(v => v > limit);
}
