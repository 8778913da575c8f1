using System.Text.Json;
using Engine;
using Services.Ads;
using Services.Analytics;
using Services.Consent;

namespace Vesk.Content.Ads;

/// <summary>
/// The offline services' content: the house ads' creatives (the game's own promotions), the
/// consent dialog's words and the bundled remote configuration.
/// </summary>
public sealed class ServicesContent : IContentModule
{
    public int Order => 850;

    public void Register()
    {
        HouseCreatives.Register(new HouseCreative("model", "Raise a whole castle in one tap: ready-made models wait in the catalogue.", "Build", HouseCreativeArt.Model));
        HouseCreatives.Register(new HouseCreative("item", "The plasma gun is in. Find it in the item list!", "Try it", HouseCreativeArt.Item));
        HouseCreatives.Register(new HouseCreative("calendar", "Log in every day: days 7 and 14 of the calendar pay the most.", "Claim", HouseCreativeArt.Calendar));
        HouseCreatives.Register(new HouseCreative("shop", "Free gem packs every day in the shop.", "Open shop", HouseCreativeArt.Shop));
        HouseRemoteConfig.BundledPath = DataAssets.PathOf("Services/remote_config");
        ConsentTexts.Current = LoadTexts(DataAssets.PathOf("Services/Consent"));
    }

    /// <summary>The dialog's words from the data file; the built-in ones (and a warning) when it does not read.</summary>
    internal static ConsentTexts LoadTexts(string path)
    {
        try
        {
            var texts = JsonSerializer.Deserialize<ConsentTexts>(File.ReadAllText(path), DataAssets.JsonOptions);
            if (texts != null)
                return texts;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("[Consent] " + path + " does not read (" + e.Message + "); the dialog uses its built-in words.");
            return new ConsentTexts();
        }
        Log.Warning("[Consent] " + path + " is empty; the dialog uses its built-in words.");
        return new ConsentTexts();
    }
}
