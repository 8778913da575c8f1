/*
 * Finds the benchmark groups by reflection and runs those the first argument names, or all of them
 * without one. Main gives each group a BenchReport carrying its name, which prints figures as they
 * arrive.
 */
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

    /// <summary>
    /// Invariant culture keeps the decimal point on any machine; 1.23456 prints as 1.235.
    /// </summary>
    public void Figure(string figure, double value, string unit) =>
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_group}.{figure}: {value:0.###} {unit}"));
}

public static class Program
{
    /// <summary>The command line after the group name, for groups that take options.</summary>
    public static string[] Options { get; private set; } = [];

    public static int Main(string[] args)
    {
        Options = args.Length > 1 ? args[1..] : [];
        // A new group needs no registration, only a public parameterless constructor.
        var groups = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchGroup).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchGroup)Activator.CreateInstance(t)!)
            .OrderBy(g => g.Name, StringComparer.Ordinal)
            .ToList();
        var wanted = args.Length > 0 ? args[0] : null;
        // Groups may share a name, and then all of them run.
        var selected = wanted == null ? groups : groups.Where(g => g.Name == wanted).ToList();
        if (selected.Count == 0)
        {
            Console.Error.WriteLine($"unknown group '{wanted}'; groups: {string.Join(", ", groups.Select(g => g.Name))}");
            return 2;
        }
        foreach (var g in selected)
            g.Run(new BenchReport(g.Name));
        // Stays 0 unless a group sets it.
        return Environment.ExitCode;
    }
}
