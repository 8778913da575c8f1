using Engine;
using Engine.UI;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.Controller.CameraHelper;
using Vesk.Item;
using Vesk.UI;
using Vesk.Utils;
using Voxels;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        /// <summary>Farthest block, in metres from the character's centre, that a tap places or a hold breaks.</summary>
        public const float BlockReach = GameConstants.MAX_DISTANCE_INTERACTED;
        public const float BreakHoldSeconds = 0.32f, DecorationHoldSeconds = 0.5f;
        public const string TooFarToDestroy = "<color=red>Block is too far to destroy</color>";

        private readonly RaycastHit[] _touchHits = new RaycastHit[16];

        private static int Mask(string layer)
        {
            int l = Layers.NameToLayer(layer);
            return l < 0 ? 0 : 1 << l;
        }

        private Ray PointerRay(Camera camera)
        {
            var sp = input != null ? input.screenPos : Vector3.Zero;
            return camera.ScreenPointToRay(new Vector3(sp.X, sp.Y, 0f));
        }

        /// <summary>A ray through the pointer hits something on the "Item" layer within 50 m.</summary>
        public bool CheckHaveItem()
        {
            var cam = env?.cameraMain;
            if (cam == null || input == null) return false;
            return Physics.Raycast(PointerRay(cam), 50f, Mask(LayerItem.LAYER_ITEM));
        }

        /// <summary>Not moving, not using the held item, no popup over the world.</summary>
        public bool CanDoAction() => !IsSteering && !isUseEquip && !PopupView.AnyPopupShowBlockTouchScreen();

        /// <summary>A tap on a world item shows its equip button.</summary>
        public bool DetectItem()
        {
            if (input == null || PointerOverUi() || !input.GetButtonClick(InputButtonNames.Button1)) return false;
            return ShowEquipButtonAtPointer();
        }

        /// <summary>The item tap test: the first item under the pointer within 20 m gets the HUD's equip button.</summary>
        public bool ShowEquipButtonAtPointer()
        {
            if (input == null) return false;
            var rig = CameraController.api;
            if (rig == null || rig.currentCam == null) return false;
            int n = Physics.RaycastNonAlloc(PointerRay(rig.currentCam), _touchHits, 20f, Mask(LayerItem.LAYER_ITEM));
            for (int i = 0; i < n; i++)
            {
                var item = _touchHits[i].collider != null ? _touchHits[i].collider!.GetComponentInParent<ItemCtr>() : null;
                if (item == null) continue;
                GameView.api?.ShowButtonEquipItem(item.gameObject);
                return true;
            }
            return false;
        }

        /// <summary>A 0.5 s hold on a decoration (fence, door, stairs) removes it.</summary>
        public bool DetectVoxelObject()
        {
            if (input == null || PointerOverUi() || !manageAttack || !input.GetButtonHold(InputButtonNames.Button1, DecorationHoldSeconds)) return false;
            var rig = CameraController.api;
            if (rig == null || rig.currentCam == null || env == null) return false;
            int n = Physics.RaycastNonAlloc(PointerRay(rig.currentCam), _touchHits, BlockReach, Mask(VoxelObject.VOXEL_PREFAB));
            for (int i = 0; i < n; i++)
            {
                var collider = _touchHits[i].collider;
                if (collider == null) continue;
                var decoration = collider.GetComponentInParent<VoxelInteractiveObject>();
                if (decoration == null) continue;
                env.VoxelDestroy(VoxelSpace(collider.transform.position));
                decoration.OnDestroyStep();
                Destroy(collider.gameObject);
                return true;
            }
            return false;
        }

        /// <summary>A tap on a block face places the hotbar's block (at most every 0.15 s, six quick taps then a 1 s pause).</summary>
        public void CheckKeyBuild()
        {
            if (input == null || PointerOverUi() || !input.GetButtonClick(InputButtonNames.Button1)) return;
            if (CheckHaveItem()) return;
            if (CheckBuildHint() || CheckBlockGO()) return;
            if (IsSteering || isUseEquip || PopupView.AnyPopupShowBlockTouchScreen()) return;
            var spawner = ItemManager.Instance;
            if (spawner != null && spawner.HasSelectItem()) return;
            timeSeeking = Time.time;
            lastReachDistance = float.MaxValue;
            seekTarget = _crosshairHitInfo;
            float now = Time.time;
            Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "cooldown {0}", timeCooldownBuild - now));
            float threshold = PlacementThreshold(now);
            if (_crosshairHitInfo.voxelIndex < 0) return;
            if (timeCooldownBuild != 0f && now - timeCooldownBuild <= threshold) return;
            if (!WithinReach(_crosshairHitInfo.sceneVoxelCenter)) return;
            if (env?.world != null && transform.position.Y > env.world.cloudAltitude) return;
            var block = InventoryView.api?.GetItemSelected();
            if (block == null) return;
            NotePlacement(now);
            PopupView.HidePopupFinishBuilding();
            DoBuild(curPos, transform.forward, block, _crosshairHitInfo.voxelCenter);
            QuestManager.Instance?.ProcessGameplayAction(QuestType.UseBlocks, 1);
        }

        /// <summary>
        /// The shortest spacing of accepted placement taps at <paramref name="now"/>: 0.15 s, and 1 s
        /// after six quick taps (the run count then starts again). A second without a tap also
        /// starts the count again.
        /// </summary>
        public float PlacementThreshold(float now)
        {
            float elapsed = now - timeCooldownBuild;
            if (elapsed >= 1f) countBlockBuild = 0;
            else if (countBlockBuild >= 6)
            {
                countBlockBuild = 0;
                return 1f;
            }
            return 0.15f;
        }

        public void NotePlacement(float now)
        {
            timeCooldownBuild = now;
            countBlockBuild++;
        }

        /// <summary>A scene position within a tap's reach of the character's centre.</summary>
        public bool WithinReach(Vector3 scenePosition) => Vector3.Distance(characterCenter, scenePosition) <= BlockReach;

        /// <summary>A 0.32 s hold on a block breaks it (or picks up an item lying there).</summary>
        public void DestroyBlock()
        {
            if (input == null) return;
            if (PointerOverUi() || FirstTouchOverUi())
            {
                firePressed = false;
                return;
            }
            if (!manageAttack || !input.GetButtonHold(InputButtonNames.Button1, BreakHoldSeconds) || isUseEquip || IsSteering || is_drive
                || PopupView.AnyPopupShowBlockTouchScreen())
            {
                firePressed = false;
                return;
            }
            if (Time.time - lastHitButtonPressed <= player.GetHitDelay()) return;
            firePressed = true;
            timeSeeking = Time.time;
            lastReachDistance = float.MaxValue;
            if (_crosshairHitInfo.voxelIndex < 0) return;
            if (!WithinReach(_crosshairHitInfo.sceneVoxelCenter))
            {
                env?.ShowMessage(TooFarToDestroy, 4f);
                firePressed = false;
                return;
            }
            if (_crosshairHitInfo.item != null)
            {
                _crosshairHitInfo.item.PickUp();
                crosshairOnBlock = false;
                firePressed = false;
                return;
            }
            RotateWhenBuild(_crosshairHitInfo.sceneVoxelCenter);
            PlayAnimDestroy();
            DoHitNoneAnim(player.GetHitDamage());
        }

        /// <summary>A tap spawns the catalogue entry chosen in the item popup.</summary>
        public void CreateItem()
        {
            if (PointerOverUi()) return;
            input ??= env?.input;
            if (input == null || !input.GetButtonClick(InputButtonNames.Button1)) return;
            ItemManager.Instance?.OnHandleSpawnItem(input.screenPos, true);
        }

        private static bool FirstTouchOverUi()
        {
            if (Input.touchCount == 0) return false;
            var events = EventSystem.current;
            return events != null && events.IsPointerOverGameObject(Input.GetTouch(0).fingerId);
        }

        public override void PlayAnimBuild() => PlayAttackLayerState(1f);

        public void PlayAnimDestroy() => PlayAttackLayerState(1.5f);

        private void PlayAttackLayerState(float speed)
        {
            var anim = GetAnimatorModel;
            if (anim == null) return;
            anim.SetFloat("AttackSpeed", speed);
            SetWeightLayerAttackAnimator(1f);
            anim.Play(AnimationName.ANIM_BUILD, anim.GetLayerIndex("Attack"), 0f);
            CancelInvoke(nameof(DelayResetWeight));
            Invoke(nameof(DelayResetWeight), 0.5f);
        }
    }
}
