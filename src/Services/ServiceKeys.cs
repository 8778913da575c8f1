using Engine;
using Services.Ads;
using Services.Consent;

namespace Services;

/// <summary>
/// The keys of what the services draw over every screen, read right after the frame's input and
/// before any game code: the consent dialog, else the topmost full-screen ad. The press is taken,
/// so an Esc that closes an ad never also opens the settings behind it.
/// </summary>
internal sealed class ServiceKeys : EngineSystem
{
    public override int Order => -900;

    public static void Ensure() => EngineLoop.GetOrAddSystem<ServiceKeys>();

    public override void EarlyUpdate()
    {
        var enter = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        var escape = Input.GetKeyDown(KeyCode.Escape);
        if (!enter && !escape) return;
        var dialog = ConsentDialog.Current;
        if (dialog is not null)
        {
            Take();
            dialog.OnKeys(enter, escape);
            return;
        }
        var ad = HouseAdPresenter.Current?.TopFullScreen;
        if (ad is null) return;
        Take();
        if (escape) ad.PressClose();
        else ad.Click();
    }

    private static void Take()
    {
        HouseAdPresenter.NoteKeysTaken();
        Input.ConsumeKeyDown(KeyCode.Return);
        Input.ConsumeKeyDown(KeyCode.KeypadEnter);
        Input.ConsumeKeyDown(KeyCode.Escape);
    }
}
