using Xunit.Abstractions;

namespace App.Tests;

/// <summary>
/// Starts the test collections that take longest first (a minute of idle play, the stage lists,
/// the world's parts), so the whole run lasts about as long as its longest collection and not
/// that plus whatever happened to start before it. The rest keep their names' order.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    // Longest first, measured on an idle 15-core machine.
    private static readonly string[] Longest =
    {
        nameof(CityIdleSmokeTests), nameof(PlayerScriptTests), PopupAndCreatureStagesCollection.Name, VehicleStagesCollection.Name,
        nameof(WorldSmokeTests), nameof(WindowSmokeTests), nameof(ProgramEndTests), nameof(WorldShowcaseSmokeTests),
        nameof(DamagedAssetTests), nameof(CombatShowcaseSmokeTests), nameof(CalendarSmokeTests), nameof(ModelToolsSmokeTests),
        nameof(RenderShowcaseSmokeTests), nameof(ProgramEdgeTests), nameof(RealInputTests),
    };

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => Rank(c.DisplayName)).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static int Rank(string displayName)
    {
        for (int i = 0; i < Longest.Length; i++)
            if (displayName.Contains(Longest[i], StringComparison.Ordinal))
                return i;
        return Longest.Length;
    }
}
