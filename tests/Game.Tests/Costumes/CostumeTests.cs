/*
 * Tests how costume pieces are attached to a character model, swapped, hidden and removed.
 * CostumeWorld sets up an engine host, the costume templates and a player record wearing the
 * default pieces, then publishes that record as the static PlayerData. Player() adds the costume
 * component, which builds its model from the record; Wear() changes the record, and the component
 * follows. Destroyed objects compare equal to null, usually only after another host step, so many
 * checks step first. Because the record and engine are static, each test disposes its world.
 */
using Engine;
using Vesk.Character;
using Vesk.Content.Costumes;
using Vesk.Content.Core;
using Vesk.Data;
using Vesk.Fashion;
using Vesk.Utils;

namespace Vesk.Tests.Costumes;

/// <summary>The player's costume component on its own (no controller), over the real templates and pieces.</summary>
internal sealed class CostumeWorld : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when layers
    /// and templates are registered.
    /// </summary>
    public readonly HeadlessHost host = new();
    public readonly PlayerData record;
    public readonly List<(LogType type, string message)> lines = new();

    public CostumeWorld(bool male = true)
    {
        LayerItem.DefineLayers();
        // Subscribing before the templates are registered also captures anything logged during
        // registration.
        Log.MessageReceived += OnLog;
        CostumeContent.RegisterTemplates();
        record = new PlayerData();
        record.CreateUserData("Tester", male);
        // Keyed by type, so one piece is kept per kind; a second default of the same type would
        // replace the first.
        var costume = new Dictionary<Fashion_type, UserFashionData>();
        foreach (var p in male ? CoreData.DefaultData.GetMaleFashionDefault() : CoreData.DefaultData.GetFemaleFashionDefault())
            costume[p.fashion_Type] = new UserFashionData(p.GetId, p.fashion_Type);
        record.UpdateFashionDefault(costume);
        // Published last, so a component that reads the static record finds a complete costume.
        PlayerData.player_data = record;
    }

    private void OnLog(string message, string stackTrace, LogType type) => lines.Add((type, message));

    /// <summary>
    /// The step lets the component start and build its model, so the caller gets a dressed figure.
    /// Each call makes another wearer of the same record.
    /// </summary>
    public PlayerCharacterFashion Player()
    {
        var fashion = new GameObject("ModelHolder").AddComponent<PlayerCharacterFashion>();
        host.Step();
        return fashion;
    }

    /// <summary>
    /// Goes through the record and not the component, so the change notification is tested as well.
    /// The id must exist in the default data, or the lookup fails here.
    /// </summary>
    public void Wear(string id) => record.UpdateCharacterFashionEquip(id, CoreData.DefaultData.GetFashionById(id)!.fashion_Type);

    /// <summary>
    /// The log handler and the player record are static and would otherwise leak into the next
    /// test.
    /// </summary>
    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        PlayerData.player_data = null;
        EngineRuntime.Reset();
    }
}

public class CostumeTests
{
    [Fact]
    public void The_saved_costume_is_put_on_with_boots_on_both_feet_and_new_boots_replace_both()
    {
        using var c = new CostumeWorld();
        var f = c.Player();
        // Five types are worn, but boots fill two slots with one entry, which is why left and
        // right are checked separately below.
        Assert.Equal(5, f.lstFashionEquip.Count);
        var left = f.dictAttach[Fashion_slot.Boot_L].objAttach!;
        var right = f.dictAttach[Fashion_slot.Boot_R].objAttach!;
        Assert.NotSame(left, right);
        // ToList keeps hold of the old parts, which hang on the foot bones and not under the boot
        // object, so they can be checked after the swap.
        var leftParts = f.dictAttach[Fashion_slot.Boot_L].BoundParts.ToList();
        Assert.Contains(leftParts, p => p.transform.parent!.name == "Foot_L");

        c.Wear("m_boots_rain");
        c.host.Step();
        // Destruction completes during the step; both boot objects must be gone, not just the one
        // whose slot changed first.
        Assert.True(left == null && right == null);
        Assert.True(leftParts.All(p => p == null), "the old boots' parts left on the bones");
        Assert.Equal("m_boots_rain", f.lstFashionEquip[Fashion_type.Boots].GetId);
        Assert.Contains(f.dictAttach[Fashion_slot.Boot_R].BoundParts, p => p.transform.parent!.name == "Foot_R");
    }

    [Fact]
    public void Two_wearers_of_a_piece_share_its_meshes()
    {
        using var c = new CostumeWorld();
        var a = c.Player();
        var b = c.Player();
        var bootA = a.dictAttach[Fashion_slot.Boot_L].BoundParts.Select(p => p.GetComponent<MeshFilter>()!).ToList();
        var bootB = b.dictAttach[Fashion_slot.Boot_L].BoundParts.Select(p => p.GetComponent<MeshFilter>()!).ToList();
        Assert.NotEmpty(bootA);
        Assert.All(bootA, m => Assert.NotNull(m.sharedMesh));
        // The meshes are the same instances, while the MeshFilter components holding them belong
        // to each wearer.
        Assert.Equal(bootA.Select(m => m.sharedMesh), bootB.Select(m => m.sharedMesh));
        Assert.NotSame(bootA[0], bootB[0]);
    }

    [Fact]
    public void A_hat_that_hides_the_hair_keeps_it_hidden_across_a_view_switch_and_another_hat_shows_it()
    {
        using var c = new CostumeWorld();
        var f = c.Player();
        var hair = f.dictAttach[Fashion_slot.Hair];
        Assert.True(hair.IsShown);
        c.Wear("hat_cap");
        Assert.False(hair.IsShown);
        Assert.True(f.dictAttach[Fashion_slot.Hat].IsShown);
        // Stands for a view switch. Showing the body again must not simply show every slot: the
        // cap is still worn, so the hair stays hidden.
        f.OnShowHideBody(false);
        Assert.False(f.dictAttach[Fashion_slot.Hat].IsShown);
        f.OnShowHideBody(true);
        Assert.False(hair.IsShown);
        Assert.True(f.dictAttach[Fashion_slot.Hat].IsShown);
        c.Wear("hat_crown");
        Assert.True(hair.IsShown);
    }

    [Fact]
    public void A_change_while_the_costume_object_is_inactive_waits_for_the_next_rebuild_and_an_unknown_id_changes_nothing()
    {
        using var c = new CostumeWorld();
        var f = c.Player();
        f.gameObject.SetActive(false);
        // The record accepts the suit at once, but the inactive component keeps the tee.
        // Reactivating does not catch up by itself here; the rebuild below reads the record again.
        c.Wear("m_shirt_suit");
        Assert.Equal("m_shirt_tee", f.lstFashionEquip[Fashion_type.Shirt].GetId);
        Assert.Equal("m_shirt_suit", c.record.userInfo!.GetIdFashionUsed(Fashion_type.Shirt));
        f.gameObject.SetActive(true);
        f.OnUserChangeGender();
        c.host.Step();
        Assert.Equal("m_shirt_suit", f.lstFashionEquip[Fashion_type.Shirt].GetId);

        var before = f.lstFashionEquip.Values.Select(p => p.GetId).ToList();
        f.OnFashionChange("no_such_piece");
        Assert.Equal(before, f.lstFashionEquip.Values.Select(p => p.GetId).ToList());
    }

    [Fact]
    public void A_gender_change_rebuilds_the_model_of_the_other_template_with_the_worn_pieces()
    {
        using var c = new CostumeWorld();
        var f = c.Player();
        var old = f.currentModel!;
        // The gender is stored first and the change raised afterwards, so listeners that rebuild
        // the model read the new value.
        c.record.UpdateUserGender(false);
        c.record.RaiseUserChange();
        c.host.Step();
        Assert.True(old == null);
        Assert.NotNull(f.currentModel);
        // Instantiated copies may carry a (Clone) suffix, so it is stripped before comparing with
        // the template name.
        Assert.Equal("Female", f.currentModel!.name.Replace("(Clone)", "").Trim());
        Assert.Equal(5, f.lstFashionEquip.Count);
        Assert.True(f.dictAttach[Fashion_slot.Shirt].IsShown);
    }

    [Fact]
    public void A_piece_with_nothing_to_bind_is_refused_with_its_error_and_its_copy_goes()
    {
        using var c = new CostumeWorld();
        var f = c.Player();
        var slot = f.dictAttach[Fashion_slot.Shirt];
        // Builds a piece whose only child matches no bone and has no renderer, leaving the slot
        // nothing to bind.
        var piece = new GameObject("Loose");
        piece.transform.SetParent(f.currentModel!.transform, false);
        new GameObject("NotABone").transform.SetParent(piece.transform, false);
        slot.SetAttachRenderer(piece);
        Assert.Contains(c.lines, l => l.type == LogType.Error && l.message == AttachFashion.NoRendererError);
        Assert.Null(slot.objAttach);
        // The refused copy is destroyed, which shows only after a step.
        c.host.Step();
        Assert.True(piece == null);
    }

    [Fact]
    public void The_fox_trousers_put_their_tail_on_the_spine_after_a_fifth_of_a_second()
    {
        using var c = new CostumeWorld();
        var f = c.Player();
        c.Wear("m_trouser_fox");
        var mover = f.currentModel!.GetComponentInChildren<PartAttachFashion>(true)!;
        var tail = mover.partFashion!;
        // The move is due at 0.2 seconds, so it is checked at 0.1 and at 0.3.
        c.host.RunFor(0.1f);
        Assert.NotEqual("Spine", tail.transform.parent!.name);
        c.host.RunFor(0.2f);
        Assert.Equal("Spine", tail.transform.parent!.name);
        c.Wear("m_trouser_jeans");
        c.host.Step();
        // On the spine the tail is no longer a child of the trousers, so destroying them does not
        // take it along; it has to be removed explicitly.
        Assert.True(tail == null, "the tail stays on the spine after its trousers are gone");
    }

    [Fact]
    public void The_preview_shows_a_gender_default_costume_and_turns_to_the_other_gender_with_its_defaults()
    {
        using var c = new CostumeWorld();
        var stage = new GameObject("Stage");
        var preview = stage.AddComponent<PreviewCharacterFashion>();
        // Set before the first step, so the flag is in place when the preview builds its figure.
        preview.use_default_fashion = true;
        c.host.Step();
        Assert.True(preview.isCurrentModelMale);
        Assert.Equal(CoreData.DefaultData.GetMaleFashionDefault().Select(p => p.GetId).OrderBy(x => x), preview.lstFashionEquip.Values.Select(p => p.GetId).OrderBy(x => x));
        // Unscaled time keeps the figure moving while the game is paused.
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, preview.modelAnimator!.updateMode);
        Assert.NotNull(preview.modelAnimator.runtimeAnimatorController);

        preview.OnChangeModelGender(false);
        Assert.False(preview.isCurrentModelMale);
        // Tests for not male instead of female, which leaves room for pieces that fit both
        // genders.
        Assert.All(preview.lstFashionEquip.Values, p => Assert.NotEqual(Gender_type.Male, p.gender_Type));
        var model = preview.currentModel;
        // Asking for the gender already shown must keep the model and not rebuild it.
        preview.OnChangeModelGender(false);
        Assert.Same(model, preview.currentModel);

        // The menu poses: a random "Motion" every ten seconds while the preview is on.
        Assert.True(preview.IsInvoking(nameof(PreviewCharacterFashion.OnRandomAnim)));
        stage.SetActive(false);
        Assert.False(preview.IsInvoking(nameof(PreviewCharacterFashion.OnRandomAnim)));
    }
}
