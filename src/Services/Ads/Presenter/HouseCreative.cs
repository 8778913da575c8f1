using Engine;

namespace Services.Ads;

/// <summary>
/// One of the game's own promotions the house network shows: a picture drawn in code (made on
/// first show) and a line of text with its call to action.
/// </summary>
public sealed class HouseCreative
{
    private readonly Func<Sprite> _paint;
    private Sprite? _picture;

    public HouseCreative(string id, string line, string callToAction, Func<Sprite> paint)
    {
        this.id = id;
        this.line = line;
        this.callToAction = callToAction;
        _paint = paint;
    }

    public string id { get; }
    public string line { get; }
    public string callToAction { get; }

    public Sprite? picture
    {
        get
        {
            if (_picture is not null) return _picture;
            try { _picture = _paint(); }
            catch (Exception e) { Log.Warning($"[HouseAds] Creative '{id}' could not paint its picture: {e.Message}"); }
            return _picture;
        }
    }
}

/// <summary>The creatives content registers; shows take them in turn.</summary>
public static class HouseCreatives
{
    private static readonly List<HouseCreative> s_all = new();
    private static int s_next;

    public static IReadOnlyList<HouseCreative> All => s_all;

    /// <summary>Adds a creative, or replaces the one with the same id.</summary>
    public static void Register(HouseCreative creative)
    {
        ArgumentNullException.ThrowIfNull(creative);
        var i = s_all.FindIndex(c => c.id == creative.id);
        if (i >= 0) s_all[i] = creative;
        else s_all.Add(creative);
    }

    /// <summary>The next creative in turn; a plain one when content registered none.</summary>
    public static HouseCreative Next()
    {
        if (s_all.Count == 0) return s_plain ??= new HouseCreative("plain", Application.productName, "Play", () => Engine.UI.UISprites.Star);
        var c = s_all[s_next % s_all.Count];
        s_next = (s_next + 1) % s_all.Count;
        return c;
    }

    private static HouseCreative? s_plain;
}
