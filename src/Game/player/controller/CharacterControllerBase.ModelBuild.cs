using Engine;
using Vesk.Building;
using Vesk.PreviewModel;
using Vesk.UI;
using Voxels;

namespace Vesk
{
    public abstract partial class CharacterControllerBase
    {
        /// <summary>Shows a ready-made model as the placement preview in front of the character.</summary>
        public void ShowPreviewModel(ModelBuildSO dataModel)
        {
            this.dataModel = dataModel;
            modelBuildPreview = true;
            modelBuildItem = dataModel.modelDefinition;
            buildRotationDegrees = 0;
            SetStartPos();
            ModelBuildPreviewUpdate();
        }

        /// <summary>How far in front of the character a new preview starts (the drag area's distance).</summary>
        public float previewStartDistance = 15f;

        /// <summary>
        /// A new preview stands on the ground <see cref="previewStartDistance"/> in front of the
        /// character (farther for a model too wide for it), on the cell a drag there would choose.
        /// Started at the character, the model swallowed the camera.
        /// </summary>
        public void SetStartPos()
        {
            if (!modelBuildPreview || modelBuildItem == null) return;
            var m = modelBuildItem;
            var ahead = transform.forward;
            ahead.Y = 0f;
            ahead = ahead.LengthSquared() > 1e-8f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
            float distance = MathF.Max(previewStartDistance, MathF.Max(m.sizeX, m.sizeZ) / 2f + 3f);
            var spot = VoxelSpace(transform.position + ahead * distance);
            var cell = new Vector3d(Math.Floor(spot.x) + 0.5, Math.Floor(spot.y) - 0.5, Math.Floor(spot.z) + 0.5);
            const float Probe = 40f;
            if (env != null && env.RayCast(new Vector3d(cell.x, spot.y + Probe, cell.z), -Vector3.UnitY, out var ground, 2f * Probe, 0, crosshairHitLayerMask, ColliderTypes.OnlyVoxels)
                && ground.hasVoxel)
                cell = ground.voxelCenter;
            var o = m.offset;
            modelBuildPreviewPosition = cell + new Vector3d(o.X, o.Y, o.Z);
        }

        /// <summary>The preview object follows the preview position and turn; then its cells are checked.</summary>
        public virtual void ModelBuildPreviewUpdate()
        {
            if (!modelBuildPreview || modelBuildItem == null || env == null) return;
            modelBuildPreviewGO = env.ModelHighlight(modelBuildItem, modelBuildPreviewPosition);
            if (modelBuildPreviewGO != null)
                modelBuildPreviewGO.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, buildRotationDegrees * Mathx.Deg2Rad);
            CheckHaveVoxel();
        }

        public void CheckHaveVoxel()
        {
            if (modelBuildPreviewGO == null || modelBuildPreviewGO.transform.childCount == 0)
            {
                haveVoxel = true;
                return;
            }
            var check = modelBuildPreviewGO.transform.GetChild(0).GetComponent<ModelCheck>();
            var world = env?.world;
            haveVoxel = check == null || check.CheckHaveVoxel(world?.infinite ?? true, world?.extents ?? Vector3.Zero);
        }

        public void PreviewAddPosX(int delta)
        {
            if (modelBuildPreview && modelBuildItem != null) modelBuildPreviewPosition.x += delta;
        }

        public void PreviewAddPosY(int delta)
        {
            if (modelBuildPreview && modelBuildItem != null) modelBuildPreviewPosition.y += delta;
        }

        public void PreviewAddPosZ(int delta)
        {
            if (modelBuildPreview && modelBuildItem != null) modelBuildPreviewPosition.z += delta;
        }

        public void RotatePreviewModel()
        {
            if (modelBuildPreview && modelBuildItem != null) buildRotationDegrees = (buildRotationDegrees + 90) % 360;
        }

        /// <summary>Puts the preview on the voxel under the pointer, up to <paramref name="distance"/> metres away.</summary>
        public void ChangePos(float distance)
        {
            if (!modelBuildPreview || modelBuildItem == null || env == null || env.cameraMain == null || input == null) return;
            var sp = input.screenPos;
            var ray = env.cameraMain.ScreenPointToRay(new Vector3(sp.X, sp.Y, 0f));
            if (env.RayCast(ray, out var hit, distance, 0, crosshairHitLayerMask, ColliderTypes.IgnorePlayer) && hit.hasVoxel)
            {
                var o = modelBuildItem.offset;
                modelBuildPreviewPosition = hit.voxelCenter + new Vector3d(o.X, o.Y, o.Z);
            }
        }

        public void SetModelBuildPreviewPosition(Vector3d position) => modelBuildPreviewPosition = position;

        /// <summary>Hides the preview; true when one was showing.</summary>
        public virtual bool ModelPreviewCancel()
        {
            if (!modelBuildPreview) return false;
            modelBuildPreview = false;
            if (modelBuildPreviewGO != null) modelBuildPreviewGO.SetActive(false);
            return true;
        }

        /// <summary>The full build: the whole model at once, or over its build time.</summary>
        public bool BuildModel()
        {
            if (haveVoxel || modelBuildItem == null || env == null) return false;
            var model = modelBuildItem;
            if (model.buildDuration <= 0f)
                env.ModelPlace(modelBuildPreviewPosition, model, buildRotationDegrees, 1f, model.fitToTerrain);
            else
            {
                modelBuildInProgress = true;
                var at = modelBuildPreviewPosition;
                env.ModelPlace(at, model, model.buildDuration, buildRotationDegrees, 1f, model.fitToTerrain, () => FinishBuilding(model, at));
            }
            ModelPreviewCancel();
            return true;
        }

        public virtual void FinishBuilding(ModelDefinition modelDefinition, Vector3d position) => modelBuildInProgress = false;

        /// <summary>The build with hints: the preview becomes a model built block by block.</summary>
        public bool BuildModelNomal()
        {
            if (haveVoxel || modelBuildItem == null) return false;
            var record = CreateModelGO(out var model);
            if (record == null || model == null) return false;
            AddModelToList(model);
            PopupView.ShowPopupFinishBuilding(model);
            PlayerData.player_data?.AddModelData(record);
            return true;
        }

        /// <summary>Makes the record and the model under construction at the preview's place and turn.</summary>
        public DataModelBuildGO? CreateModelGO(out ModelGO? model)
        {
            model = null;
            if (dataModel == null || modelBuildPreviewGO == null) return null;
            var check = modelBuildPreviewGO.GetComponentInChildren<ModelCheck>(true);
            if (check == null) return null;
            var t = modelBuildPreviewGO.transform;
            var record = new DataModelBuildGO(dataModel, t.position, t.eulerAngles.Y, check);
            model = GenModelGO(record);
            ModelPreviewCancel();
            ShowHint(model);
            return record;
        }

        public ModelGO GenModelGO(DataModelBuildGO record)
        {
            var model = new GameObject("ModelGO").AddComponent<ModelGO>();
            model.Init(record);
            return model;
        }

        public void AddModelToList(ModelGO model)
        {
            listModelGo ??= new List<ModelGO>();
            listModelGo.Add(model);
        }

        public void RemoveModelFromList(ModelGO model) => listModelGo?.Remove(model);

        public ModelGO? GetModelBuild(string? id)
        {
            if (listModelGo == null) return null;
            foreach (var m in listModelGo)
                if (m != null && m.id == id) return m;
            return null;
        }

        /// <summary>The model's last block was built: it leaves the list and the record.</summary>
        public virtual void BuildModelDone(ModelGO model)
        {
            RemoveModelFromList(model);
            if (model.data != null) PlayerData.player_data?.RemoveModelData(model.data);
        }

        public virtual bool ShowHint(ModelGO? model) => false;
    }
}
