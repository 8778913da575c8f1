/*
 * Builds the character creation screen on a bare root and returns its SaveNameCharacter. Unlike
 * the popups made through UiKit.Popup, it makes its own backdrop and card. The costume tabs are
 * left as an empty container plus the same template the character popup uses, and creating them is
 * up to the panel.
 */
using Engine;
using Engine.UI;
using Vesk.Character;
using Vesk.UI;

namespace Vesk.Content.UI.Popups;

/// <summary>The character creation panel: a name of at most 8 characters, the gender pair, the preview and the costume tabs.</summary>
internal static class CreationTemplate
{
    public static SaveNameCharacter Build(GameObject root)
    {
        UIFactory.Stretch(UIFactory.RectOf(root));
        var group = root.AddComponent<CanvasGroup>();
        // The screen is built invisible but active. Nothing here raises the alpha again; the group
        // is handed to the panel as canvasPanel for that.
        group.alpha = 0f;
        var shade = UIFactory.CreateImage(root.transform, "Backdrop", null, UiKit.Backdrop);
        UIFactory.Stretch(UIFactory.RectOf(shade));
        var card = UIFactory.CreatePanel(root.transform, "Card", UiKit.Card).transform;
        UiKit.Place(card.gameObject, UiKit.Centre, Vector2.Zero, new Vector2(1760f, 940f));
        var panel = root.AddComponent<SaveNameCharacter>();
        panel.canvasPanel = group;
        var title = UiKit.Title(card, "Title", "Create your character", UITheme.FontSizeTitle + 6);
        UiKit.Place(title, new Vector2(0.5f, 1f), new Vector2(0f, -52f), new Vector2(900f, 60f));

        var stage = PreviewStage.Build(card, new Vector2(520f, 600f), 5f, 1.1f, PreviewStageSettings.Interface, out var image, out _);
        UiKit.Place(image, new Vector2(0f, 1f), new Vector2(300f, -420f), new Vector2(520f, 600f));
        var preview = stage.gameObject.AddComponent<PreviewCharacterFashion>();
        preview.container = stage;
        panel.previewCharacter = preview;

        panel.inputField = UIFactory.CreateInputField(card, "Name", "Name");
        UiKit.Place(panel.inputField, new Vector2(0f, 0f), new Vector2(300f, 190f), new Vector2(460f, 68f));
        panel.inputField.characterLimit = SaveNameCharacter.MaxNameLength;
        InputLimitCounter.Attach(panel.inputField);
        var pair = card.gameObject.AddComponent<ToggleTwoTypeSelect>();
        pair.firstToggle = UiKit.TabToggle(card, "Male", "Male", new Vector2(220f, 68f));
        // The pair lines up with the name field above: 180 and 420, each 220 wide, span 70 to 530,
        // as does the 460 wide field centred on 300.
        UiKit.Place(pair.firstToggle, new Vector2(0f, 0f), new Vector2(180f, 100f), new Vector2(220f, 68f));
        pair.secondToggle = UiKit.TabToggle(card, "Female", "Female", new Vector2(220f, 68f));
        UiKit.Place(pair.secondToggle, new Vector2(0f, 0f), new Vector2(420f, 100f), new Vector2(220f, 68f));
        // Sets the first toggle without raising its change event, as the pair is not yet handed to
        // the panel. The flag below names the same toggle as the start choice, so change both
        // together.
        pair.firstToggle.SetIsOnWithoutNotify(true);
        pair.selectFirstToggleOnStart = true;
        panel.Gender = pair;

        var tabs = UIFactory.CreateUIObject("Costumes", card);
        // The size matches the container in CharacterTemplate.Build, which the offsets in
        // CharacterTemplate.BuildTabs are made for.
        UiKit.Place(tabs, new Vector2(1f, 0.5f), new Vector2(-560f, 0f), new Vector2(1080f, 760f));
        panel.containerFashionUI = tabs.transform;
        panel.fashionTabTemplate = Templates.Load(CharacterTemplate.CostumeTabsPath);
        panel.btnCreate = UiKit.IconLabelButton(card, "Create", UISprites.Check, "Create", UITheme.Success, new Vector2(300f, 90f), out _, out _);
        UiKit.Place(panel.btnCreate, new Vector2(1f, 0f), new Vector2(-200f, 70f), new Vector2(300f, 90f));
        return panel;
    }
}
