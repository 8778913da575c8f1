/*
 * Sets up a scene where costume pieces are tried on a preview figure. Build makes sure the player
 * record has a user, then creates the camera, light, preview, empty grid and gender buttons. Its
 * local function Fill rebuilds the grid for the record's gender, while Switch changes that gender,
 * hands the record the matching default costume, reloads the preview and calls Fill again. Clicks
 * act on the record held in PlayerData, not on a copy.
 */
using Engine;
using Engine.UI;
using Vesk.Character;
using Vesk.Content.Core;
using Vesk.Data;
using Vesk.Utils;

namespace Vesk.Content.Costumes;

/// <summary>
/// "costume-showcase": the character preview on its stage, the costume pieces of the current gender
/// as a grid, and a gender switch. A piece and the switch call the player record's own operations,
/// as the costume screens do; nothing is saved.
/// </summary>
internal static class CostumeShowcase
{
    public static void Build(Scene scene)
    {
        LayerItem.DefineLayers();
        // Loads a record only when none is held yet, and stores it back in PlayerData, so other
        // code reading it there gets the same object.
        var record = PlayerData.player_data ??= PlayerData.LoadLast();
        var defaults = CoreData.DefaultData;
        if (record.userInfo == null)
        {
            // Only for a record without a user: it starts as male with the male defaults. An
            // existing user keeps gender and costume.
            record.CreateUserData("Showcase", true);
            record.UpdateFashionDefault(DefaultCostume(defaults, true));
        }

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.16f, 0.2f, 0.28f, 1f);
        // An empty mask means this camera draws no layer and only clears to the background colour;
        // the figure appears through the preview stage's image.
        cam.cullingMask = 0;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.1f;
        sun.transform.rotation = Quat.Euler(40f, -30f, 0f);
        RenderSettings.sun = sun;

        var canvas = UIFactory.CreateCanvas("CostumeCanvas", 5);
        var title = UIFactory.CreateText(canvas.transform, "Title", "Costumes", 44, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        title.fontStyle = FontStyle.Bold;
        UIFactory.Place(UIFactory.RectOf(title), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(800f, 70f));

        var stageRoot = PreviewStage.Build(canvas.transform, new Vector2(640f, 860f), 5f, 1.05f, out var image, out _);
        UIFactory.Place(UIFactory.RectOf(image), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(380f, -30f), new Vector2(640f, 860f));
        // The stage component sits on the parent of the returned root, so a change to the
        // hierarchy PreviewStage builds would break this lookup.
        var preview = stageRoot.parent!.GetComponent<PreviewStage>()!.AddPreview();

        var list = UIFactory.CreateUIObject("Pieces", canvas.transform);
        UIFactory.Place(UIFactory.RectOf(list), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-60f, -40f), new Vector2(1080f, 860f));
        var grid = list.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(168f, 168f);
        grid.spacing = new Vector2(12f, 12f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Six cells of 168 with five gaps of 12 take 1068 of the list's 1080 width. Four rows take
        // 708 of its 860 height and a fifth would need 888, so beyond 24 pieces the cells run over
        // the edge.
        grid.constraintCount = 6;

        var male = UIFactory.CreateButton(canvas.transform, "Male", "Male", UITheme.Accent);
        UIFactory.Place(UIFactory.RectOf(male), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-340f, -30f), new Vector2(220f, 70f));
        var female = UIFactory.CreateButton(canvas.transform, "Female", "Female", UITheme.PanelRaised);
        UIFactory.Place(UIFactory.RectOf(female), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-80f, -30f), new Vector2(220f, 70f));

        void Fill()
        {
            // Counting down keeps the remaining indexes valid even if a child leaves the list at
            // once.
            for (int i = list.transform.childCount - 1; i >= 0; i--)
                EngineObject.Destroy(list.transform.GetChild(i).gameObject);
            var isMale = record.userInfo?.IsMale ?? true;
            var gender = isMale ? Gender_type.Male : Gender_type.Female;
            foreach (var piece in defaults.fashionDataSOs)
            {
                // Pieces marked None belong to both genders and are shown for either; those of the
                // other gender are left out.
                if (piece == null || (piece.gender_Type != gender && piece.gender_Type != Gender_type.None)) continue;
                var p = piece;
                // The click only writes to the record. The grid needs no refill, since no cell
                // shows whether its piece is worn.
                var cell = UIFactory.CreateButton(list.transform, "Piece_" + p.GetId, p.GetId, UITheme.PanelRaised,
                    () => record.UpdateCharacterFashionEquip(p.GetId, p.fashion_Type));
                // Pictures are cached by piece id, so refilling after a switch doesn't draw them
                // again.
                var icon = UIFactory.CreateImage(cell.transform, "Icon", CostumeIcons.Icon(p), Color.white);
                // Keeps the picture from catching the click meant for the button beneath it.
                icon.raycastTarget = false;
                UIFactory.Place(UIFactory.RectOf(icon), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(124f, 124f));
                if (cell.GetComponentInChildren<Text>() is { } label)
                {
                    label.fontSize = 17;
                    UIFactory.Place(UIFactory.RectOf(label), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(164f, 26f));
                }
            }
            male.image!.color = isMale ? UITheme.Accent : UITheme.PanelRaised;
            female.image!.color = isMale ? UITheme.PanelRaised : UITheme.Accent;
        }

        void Switch(bool toMale)
        {
            // Without this, a click on the gender already shown would hand the record its default
            // costume again.
            if ((record.userInfo?.IsMale ?? true) == toMale) return;
            // The gender has to change before Fill runs, because Fill reads it from the record to
            // choose the pieces and the highlighted button.
            record.UpdateUserGender(toMale);
            record.UpdateFashionDefault(DefaultCostume(defaults, toMale));
            preview.LoadSwitchPlayer();
            Fill();
        }

        male.onClick.AddListener(() => Switch(true));
        female.onClick.AddListener(() => Switch(false));
        // The first fill comes last, once the grid and both buttons it touches exist.
        Fill();
    }

    /// <summary>The default pieces of a gender, as the record keeps them.</summary>
    private static Dictionary<Fashion_type, UserFashionData> DefaultCostume(DataDefaultSO defaults, bool male)
    {
        var costume = new Dictionary<Fashion_type, UserFashionData>();
        foreach (var piece in male ? defaults.GetMaleFashionDefault() : defaults.GetFemaleFashionDefault())
            costume[piece.fashion_Type] = new UserFashionData(piece.GetId, piece.fashion_Type);
        return costume;
    }
}
