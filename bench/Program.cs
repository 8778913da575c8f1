using System.Reflection;

namespace Bench;

/// <summary>A named set of figures. Each prints lines as "group.figure: value unit".</summary>
public interface IBenchGroup
{
    string Name { get; }
    void Run(BenchReport report);
}

public sealed class BenchReport
{
    private readonly string _group;
    public BenchReport(string group) => _group = group;

    public void Figure(string figure, double value, string unit) =>
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_group}.{figure}: {value:0.###} {unit}"));
}

public static class Program
{
    public static int Main(string[] args)
    {
        var groups = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchGroup).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchGroup)Activator.CreateInstance(t)!)
            .OrderBy(g => g.Name, StringComparer.Ordinal)
            .ToList();
        var wanted = args.Length > 0 ? args[0] : null;
        var selected = wanted == null ? groups : groups.Where(g => g.Name == wanted).ToList();
        if (selected.Count == 0)
        {
            Console.Error.WriteLine($"unknown group '{wanted}'; groups: {string.Join(", ", groups.Select(g => g.Name))}");
            return 2;
        }
        foreach (var g in selected)
            g.Run(new BenchReport(g.Name));
        return 0;
    }
}
