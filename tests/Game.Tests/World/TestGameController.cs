/*
 * Stands in for the player controller in world tests. Most actions do no real work: they append a
 * short text to the calls list, whose order a test can then compare, while fields such as rope,
 * swing and buildSucceeds are set by the test to steer the answers. The model methods do keep a
 * working list of models and one hinted model, so code that builds, finds and finishes models gets
 * consistent results.
 */
using Engine;
using Vesk.Building;
using Vesk.Controller;
using Vesk.PreviewModel;
using Voxels;

namespace Vesk.Tests.World;

/// <summary>The player controller as the world sees it: the model road, the preview calls and the rope state, each recorded.</summary>
internal sealed class TestGameController : Behaviour, IGameCharacterController
{
    public readonly List<ModelGO> models = new();
    public readonly List<string> calls = new();
    public ModelGO? hinted;
    /// <summary>
    /// Decides the result of both build calls; when false, they are still recorded but the preview
    /// stays open.
    /// </summary>
    public bool buildSucceeds = true;
    public bool previewing;
    public bool rope = false, swing = false;
    public Vector3 shifted;
    public bool flying = false, run;

    public VoxelHitInfo crosshairHitInfo => default;
    public void UpdateLook() { }
    public bool isReady => true;
    public void MoveTo(Vector3 newPosition) => transform.position = newPosition;
    public float GetCharacterHeight() => 1.8f;
    public void CheckEnterTrigger(VoxelChunk chunk, int voxelIndex) { }
    T? IVoxelCharacterController.GetComponentInChildren<T>(bool includeInactive) where T : class => null;

    public ModelGO GenModelGO(DataModelBuildGO record) { calls.Add("gen"); return ModelGO.Create(record); }
    /// <summary>
    /// Adding the same model twice leaves one entry, so a single removal is enough to take it out.
    /// </summary>
    public void AddModelToList(ModelGO model) { if (!models.Contains(model)) models.Add(model); }
    public void RemoveModelFromList(ModelGO model) => models.Remove(model);
    /// <summary>
    /// Entries that test as false are passed over before their id is read; with no match the result
    /// is null.
    /// </summary>
    public ModelGO? GetModelBuild(string? id) => models.FirstOrDefault(m => m && m.id == id);
    public bool ShowHint(ModelGO? model)
    {
        // A model is hinted when it still has a block to build as seen from the player's position.
        // A null or finished model clears the earlier hint and makes the result false.
        hinted = model != null && model.GetBlockNotBuilt(transform.position) != null ? model : null;
        return hinted != null;
    }
    public void HideHint() { hinted = null; calls.Add("hide-hint"); }
    public void BuildModelDone(ModelGO model)
    {
        // Finishing a model records "done" and then, through HideHint, "hide-hint". In between,
        // the model leaves the list and its saved record is removed, if both the record and the
        // player data exist.
        calls.Add("done");
        RemoveModelFromList(model);
        if (model.data != null) PlayerData.player_data?.RemoveModelData(model.data);
        HideHint();
    }

    public void ShowPreviewModel(ModelBuildSO dataModel) { previewing = true; calls.Add("preview:" + dataModel.name); }
    public void PreviewAddPosX(int delta) => calls.Add("x" + delta);
    public void PreviewAddPosY(int delta) => calls.Add("y" + delta);
    public void PreviewAddPosZ(int delta) => calls.Add("z" + delta);
    public void RotatePreviewModel() => calls.Add("turn");
    public bool BuildModel() { calls.Add("build"); if (buildSucceeds) previewing = false; return buildSucceeds; }
    public bool BuildModelNomal() { calls.Add("build-hints"); if (buildSucceeds) previewing = false; return buildSucceeds; }
    /// <summary>
    /// The old state is read before it is cleared, so the result tells whether there was a preview
    /// to cancel; a second cancel returns false.
    /// </summary>
    public bool ModelPreviewCancel() { bool was = previewing; previewing = false; calls.Add("cancel"); return was; }
    public void ChangePos(float distance) => calls.Add("pos" + distance);
    public void UpdateCamera(bool smooth, bool canUseWhenUI, float scaleSpeed) => calls.Add("camera");

    public bool isFlying => flying;
    public bool alwaysRun => run;
    public void RunOrWalk() => run = !run;

    public void OnPlayerIsKilled() => calls.Add("killed");
    /// <summary>
    /// Keeps the last shift and records the call, so a test can check both the amount and its place
    /// among the other calls.
    /// </summary>
    public void OnOriginShifted(Vector3 shift) { shifted = shift; calls.Add("shifted"); }
    public bool ropeInAction => rope;
    public bool ropeInSwing => swing;
    public void ShowCamPreview(bool show) => calls.Add("cam-preview:" + show);
}
