using Engine;
using Pg58.Quest;
using Vesk.Controller.CameraHelper;
using Vesk.PreviewModel;
using Vesk.UI;
using Vesk.Utils;
using Voxels;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        public const string HintTemplate = "PreviewModel/HintModelBuild";
        public const float HintTapDistance = 50f, PlaceholderTapDistance = 15f;

        /// <summary>The preview, then the corner view turned onto it wherever it was moved.</summary>
        public override void ModelBuildPreviewUpdate()
        {
            base.ModelBuildPreviewUpdate();
            AimPreviewCamera();
        }

        /// <summary>
        /// The top-right view looks at the model from behind the character and above, far enough
        /// for the whole model: riding with the character, it lost a model moved away.
        /// </summary>
        private void AimPreviewCamera()
        {
            var rig = CameraController.api;
            var cam = rig != null ? rig.cameraPreviewBuild : null;
            var m = modelBuildItem;
            if (!modelBuildPreview || m == null || cam == null || !cam.gameObject.activeInHierarchy) return;
            var centre = SceneSpace(modelBuildPreviewPosition) + new Vector3(0f, m.sizeY / 2f, 0f);
            var back = centre - transform.position;
            back.Y = 0f;
            back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : transform.forward;
            float size = MathF.Max(m.sizeY, MathF.Max(m.sizeX, m.sizeZ));
            cam.transform.position = centre - back * (size + 8f) + new Vector3(0f, size + 8f, 0f);
            cam.transform.LookAt(centre);
        }

        /// <summary>A tap on the floating hint builds its block.</summary>
        public bool CheckBuildHint()
        {
            var cam = env?.cameraMain;
            if (cam == null || input == null) return false;
            int n = Physics.RaycastNonAlloc(PointerRay(cam), _touchHits, HintTapDistance, Mask(LayerItem.LAYER_PREVIEWMODEL));
            if (n == 0) return false;
            for (int i = 0; i < n; i++)
            {
                var c = _touchHits[i].collider;
                var tapped = c != null ? c.GetComponentInParent<HintBuildModel>() : null;
                if (tapped != null) return BuildFromHint(tapped);
            }
            return BuildFromHint(null);
        }

        /// <summary>
        /// A tap on a placeholder of a model under construction: the last unbuilt one hit, or the
        /// first unbuilt one whose block the player holds; with every hit built, the first one hit.
        /// </summary>
        public bool CheckBlockGO()
        {
            if (m_Camera == null) return false;
            var pointer = Input.mousePosition;
            var ray = m_Camera.ScreenPointToRay(new Vector3(pointer.X, pointer.Y, 0f));
            int n = Physics.RaycastNonAlloc(ray, _touchHits, PlaceholderTapDistance, Mask(LayerItem.LAYER_BLOCKBUILDGO), QueryTriggerInteraction.Collide);
            BlockGO? chosen = null;
            var po = PlayerObject.instance;
            for (int i = 0; i < n; i++)
            {
                var c = _touchHits[i].collider;
                var block = c != null ? c.GetComponentInParent<BlockGO>() : null;
                if (block == null) continue;
                chosen ??= block;
                if (!block.buildDone && po != null)
                {
                    chosen = block;
                    if (HoldsBlock(po, block.vd)) break;
                }
            }
            if (chosen == null) return false;
            if (!chosen.buildDone)
            {
                PlaceVoxelInBlockGO(chosen);
                return true;
            }
            if (chosen.ctr != null) PopupView.ShowPopupFinishBuilding(chosen.ctr);
            return ShowHint(chosen.ctr);
        }

        private static bool HoldsBlock(PlayerObject po, VoxelDefinition? vd)
        {
            foreach (var e in po.items)
                if (e.item != null && e.item.voxelDefinition == vd && e.quantity > 0f) return true;
            return false;
        }

        /// <summary>Builds the hint's block; true whenever the hint has an unbuilt block, filled or not.</summary>
        public bool BuildFromHint(HintBuildModel? hint)
        {
            var block = hint != null ? hint.GetBlockToBuild() : null;
            if (block == null || block.buildDone) return false;
            PlaceVoxelInBlockGO(block);
            return true;
        }

        /// <summary>Fills one placeholder with the player's block of its kind (no cooldown, reach or overlap test).</summary>
        public bool PlaceVoxelInBlockGO(BlockGO block)
        {
            var hotbar = InventoryView.api;
            if (hotbar == null || env == null) return false;
            var entry = hotbar.SetVoxelDefinitonForFirstItem(block.vd);
            if (entry.quantity <= 0f || entry.item == null) return false;
            var vd = block.vd!;
            env.VoxelPlace(VoxelSpace(block.transform.position), vd, vd.tintColor, amount: 1f, rotation: 0);
            player.ConsumeItem(entry.item);
            RotateWhenBuild(block.transform.position);
            PlayAnimBuild();
            block.Build();
            QuestManager.Instance?.ProcessGameplayAction(QuestType.UseBlocks, 1);
            return true;
        }

        /// <summary>Points the hint at the model's next block; false when there is none.</summary>
        public override bool ShowHint(ModelGO? model)
        {
            if (model == null) return false;
            var block = model.GetBlockNotBuilt(transform.position);
            if (block == null)
            {
                HideHint();
                return false;
            }
            if (hint == null) CreatedHint();
            if (hint == null || !hint.CheckStayModel(model, block)) return false;
            hint.SetHint(model, block);
            if (model.id != current_ID_ModelBuild)
            {
                current_ID_ModelBuild = model.id;
                if (model.id != null) PlayerData.player_data?.SetID_CurrentModel(model.id);
            }
            return true;
        }

        public void HideHint()
        {
            if (hint == null) CreatedHint();
            hint?.HideHint();
        }

        public void CreatedHint()
        {
            var template = Templates.Load(HintTemplate);
            if (template == null)
            {
                Log.Warning("[Player] no template '" + HintTemplate + "'; the build hint is an empty marker");
                hint = new GameObject("HintModelBuild").AddComponent<HintBuildModel>();
                KeepInMyScene(hint.gameObject);
                return;
            }
            var made = Instantiate(template);
            KeepInMyScene(made);
            hint = made.GetComponent<HintBuildModel>() ?? made.AddComponent<HintBuildModel>();
        }

        public override void BuildModelDone(ModelGO model)
        {
            base.BuildModelDone(model);
            HideHint();
        }
    }
}
