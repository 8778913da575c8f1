using Engine;
using Vesk.Controller;
using Vesk.Utils;

namespace Vesk.Content.Core;

/// <summary>
/// The test build's smoke stages run one after another in one game process, so a window test
/// pays for one boot instead of one per stage: VESK_STAGES lists them in order (for instance
/// "ui,creatures-day,creatures-night,vehicles") and VESK_STAGE_DIR is the folder their frames go
/// to. Each stage is built with the game scene it plays in; when it is done the game scene is
/// loaded afresh for the next, and after the last the game quits. A stage's own variable
/// (VESK_UI_STAGE and the like) still runs that one stage alone.
/// </summary>
public static class TestStages
{
    public const string ListVariable = "VESK_STAGES";
    public const string DirVariable = "VESK_STAGE_DIR";

    public const string Ui = "ui", CreaturesDay = "creatures-day", CreaturesNight = "creatures-night", Vehicles = "vehicles";

    /// <summary>The stages a list may name.</summary>
    public static readonly IReadOnlyList<string> Known = new[] { Ui, CreaturesDay, CreaturesNight, Vehicles };

    private static string[]? s_list;
    private static int s_index;

    private static string[] List => s_list ??= Parse(Environment.GetEnvironmentVariable(ListVariable));

    /// <summary>The names of a list, in order; unknown ones are logged and left out (they would never end).</summary>
    public static string[] Parse(string? list)
    {
        if (string.IsNullOrWhiteSpace(list)) return Array.Empty<string>();
        var names = new List<string>();
        foreach (var raw in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (Known.Contains(raw)) names.Add(raw);
            else Log.Error($"[Stages] unknown stage '{raw}' left out; the stages are: {string.Join(", ", Known)}");
        }
        return names.ToArray();
    }

    /// <summary>True while the test build runs a list of stages.</summary>
    public static bool Listed => SingletonSceneBuilder.TestBuild && List.Length > 0;

    /// <summary>The listed stage now playing, or null (no list, or all done).</summary>
    public static string? Current => Listed && s_index < List.Length ? List[s_index] : null;

    /// <summary>True when the list asks for this stage now.</summary>
    public static bool Wants(string name) => Current == name;

    /// <summary>True when the list names this stage anywhere.</summary>
    public static bool Lists(string name) => Listed && List.Contains(name);

    /// <summary>Where a listed stage saves its frame of the given name.</summary>
    public static string Frame(string name) =>
        Path.Combine(Environment.GetEnvironmentVariable(DirVariable) is { Length: > 0 } dir ? dir : Path.GetTempPath(), name + ".png");

    /// <summary>
    /// A stage is over: the next listed one gets a fresh game scene, or the game quits (after the
    /// last one, and for a stage run alone). The scripted input lets go of whatever it held.
    /// </summary>
    public static void Done()
    {
        ScriptedInput.ReleaseAll();
        if (ScriptedInput.Pointer is { } pointer) ScriptedInput.PointAt(pointer);
        if (!Listed || ++s_index >= List.Length)
        {
            Application.Quit();
            return;
        }
        Log.Info("[Stages] next: " + List[s_index]);
        if (SceneManager.GetActiveScene().name == SceneName.CreativeMode) SceneController.ReloadScene();
        else SceneController.LoadScene(SceneName.CreativeMode);
    }

    /// <summary>Starts the list over (tests).</summary>
    public static void Reset(string? list = null)
    {
        s_list = list == null ? null : Parse(list);
        s_index = 0;
    }
}
