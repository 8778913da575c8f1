using Vesk.Building;
using Vesk.PreviewModel;
using Voxels;

namespace Vesk.Controller
{
    /// <summary>
    /// What the world, its building screens and the floating-origin glue ask of the player
    /// controller beyond the voxel layer's character: the ready-made model road, death, origin
    /// shifts, the rope's state and the camera rig's preview camera. The player controller
    /// implements it; the environment's <c>characterController</c> is read as one.
    /// </summary>
    public interface IGameCharacterController : IVoxelCharacterController
    {
        /// <summary>The game's controller of the live environment, or null (none, or the stand-in viewer).</summary>
        static IGameCharacterController? Current
        {
            get
            {
                var env = VoxelEnvironment.instance;
                return env != null ? env.characterController as IGameCharacterController : null;
            }
        }

        // Ready-made models under construction.

        /// <summary>Makes the model object of a record (a new object with an initialised <see cref="ModelGO"/>).</summary>
        ModelGO GenModelGO(DataModelBuildGO record);
        void AddModelToList(ModelGO model);
        void RemoveModelFromList(ModelGO model);
        /// <summary>The model of this run's list with that id, or null.</summary>
        ModelGO? GetModelBuild(string? id);
        /// <summary>Puts the build hint on the model's next block; false when there is none.</summary>
        bool ShowHint(ModelGO? model);
        void HideHint();
        /// <summary>The model's last block was built: drop it from the list and the record, hide the hint.</summary>
        void BuildModelDone(ModelGO model);

        // The placement preview.

        void ShowPreviewModel(ModelBuildSO dataModel);
        void PreviewAddPosX(int delta);
        void PreviewAddPosY(int delta);
        void PreviewAddPosZ(int delta);
        void RotatePreviewModel();
        /// <summary>Places the whole previewed model; false when the preview is blocked.</summary>
        bool BuildModel();
        /// <summary>Turns the preview into a model built block by block with hints; false when blocked.</summary>
        bool BuildModelNomal();
        bool ModelPreviewCancel();
        /// <summary>Puts the preview on the voxel under the pointer, up to <paramref name="distance"/> metres away.</summary>
        void ChangePos(float distance);
        /// <summary>The orbit step, driven by the placement screen's drag area.</summary>
        void UpdateCamera(bool smooth, bool canUseWhenUI, float scaleSpeed);

        // Movement state the placement screen shows.

        bool isFlying { get; }
        bool alwaysRun { get; }
        /// <summary>Flips always-run.</summary>
        void RunOrWalk();

        // Life, floating origin, rope and camera rig.

        /// <summary>The player object reported the player killed.</summary>
        void OnPlayerIsKilled();
        /// <summary>The scene moved by minus <paramref name="shift"/>: correct positions kept in scene space.</summary>
        void OnOriginShifted(Vector3 shift);
        /// <summary>The grappling rope throws, travels or pulls.</summary>
        bool ropeInAction { get; }
        bool ropeInSwing { get; }
        /// <summary>Switches the camera rig's model-preview camera on or off.</summary>
        void ShowCamPreview(bool show);
    }
}
