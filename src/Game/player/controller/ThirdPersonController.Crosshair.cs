/*
 * Builds the crosshair marker and finds what the pointer aims at. InitCrosshair creates the marker
 * from the world's template; if that fails, picking still goes on, because the marker and its
 * renderer are null-checked wherever they are used. LateUpdateImpl casts a ray through the pointer
 * and leaves its result in crosshairOnBlock and _crosshairHitInfo, then moves, tints and pulses
 * the marker while Button1 is held. The reach test depends on curPos, which UpdateImpl refreshes
 * earlier in the frame.
 */
using Engine;
using Engine.UI;
using Vesk.UI;
using Voxels;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        private Renderer? _crosshairRenderer;

        public void InitCrosshair()
        {
            var path = env?.world?.crosshairPrefab;
            var template = string.IsNullOrEmpty(path) ? null : Templates.Load(path!);
            if (template == null)
            {
                Log.Error("[Player] no crosshair template is assigned to this world; the pick shows no marker");
                return;
            }
            var marker = Instantiate(template);
            KeepInMyScene(marker);
            marker.name = CROSSHAIR_NAME;
            var looks = marker.GetComponent<CrosshairMaterials>();
            // The inverting material is used only if autoInvertColors is on and the template
            // supplies one; otherwise plain is. With no CrosshairMaterials component this stays
            // null and the renderer keeps the template's own material.
            crosshairMat = looks == null ? null : autoInvertColors && looks.screenGrab != null ? looks.screenGrab : looks.plain;
            _crosshairRenderer = marker.GetComponentInChildren<Renderer>(true);
            if (_crosshairRenderer != null && crosshairMat != null) _crosshairRenderer.sharedMaterial = crosshairMat;
            crosshair = marker.transform;
            if (m_Camera != null) crosshair.SetParent(m_Camera.transform, false);
            ResetCrosshairPosition();
        }

        public void ResetCrosshairPosition()
        {
            UpdateCrosshairScreenPosition();
            if (crosshair != null)
            {
                crosshair.localRotation = Quaternion.Identity;
                crosshair.localScale = new Vector3(crosshairScale);
            }
            SetMarkerColor(crosshairNormalColor);
            env?.VoxelHighlight(false);
        }

        /// <summary>The marker stands just in front of the camera, under the pointer.</summary>
        public void UpdateCrosshairScreenPosition()
        {
            if (input == null || m_Camera == null || crosshair == null) return;
            var sp = input.screenPos;
            // The extra 0.001 puts the marker just beyond the near plane, so the plane does not
            // clip it.
            crosshair.position = m_Camera.ScreenToWorldPoint(new Vector3(sp.X, sp.Y, m_Camera.nearClipPlane + 0.001f));
        }

        private void SetMarkerColor(Color color)
        {
            if (_crosshairRenderer != null) _crosshairRenderer.tint = color;
        }

        /// <summary>After the frame's updates: the crosshair pick.</summary>
        public void LateUpdateImpl()
        {
            if (env == null || !env.applicationIsPlaying || !enableCrosshair || input == null || m_Camera == null) return;
            UpdateCrosshairScreenPosition();
            var sp = input.screenPos;
            var ray = m_Camera.ScreenPointToRay(new Vector3(sp.X, sp.Y, 0f));
            bool hitSomething = env.RayCast(ray, out var hit, 0f, 0, crosshairHitLayerMask, ColliderTypes.IgnorePlayer);
            // This must run before the hit is stored, since it may swap the water hit for the
            // solid face behind it.
            if (hitSomething && hit.hasVoxel && hit.voxelDefinition is { isWater: true }) SeeThroughWater(ray, ref hit);
            crosshairOnBlock = hitSomething && hit.voxelIndex >= 0;
            bool dragging = input.GetButton(InputButtonNames.Button1);
            // While the look finger drags, the pick stays on the voxel where the drag began, as long as it exists.
            if (!(dragging && StoredVoxelStillThere())) _crosshairHitInfo = hit;
            // Reach is compared in squared form from curPos to the voxel's centre, and a voxel at
            // exactly crosshairMaxDistance is already out.
            if (crosshairOnBlock && Vector3.DistanceSquared(_crosshairHitInfo.sceneVoxelCenter, curPos) >= crosshairMaxDistance * crosshairMaxDistance)
            {
                crosshairOnBlock = false;
                _crosshairHitInfo = VoxelHitInfo.None;
            }
            if (PointerOverUi())
            {
                // Over the UI the marker is hidden and the target flag dropped. Setting
                // changeOnBlock makes the next drag off the UI place and tint the marker again.
                changeOnBlock = true;
                if (crosshair != null) crosshair.gameObject.SetActive(false);
                crosshairOnBlock = false;
                return;
            }
            // Without a held button the pick above is still refreshed, but the marker and the
            // voxel highlight are left as they were.
            if (!dragging) return;
            if (changeOnBlock)
            {
                if (!crosshairOnBlock)
                {
                    ResetCrosshairPosition();
                    return;
                }
                if (crosshair != null)
                {
                    // The marker snaps only to a face turned towards the ray. With unit vectors,
                    // -0.2 excludes rays within about 11.5 degrees of the face's plane, where it
                    // would be seen nearly edge-on.
                    if (Vector3.Dot(ray.direction, _crosshairHitInfo.normal) < -0.2f)
                    {
                        crosshair.position = _crosshairHitInfo.scenePoint;
                        crosshair.LookAt(_crosshairHitInfo.scenePoint + _crosshairHitInfo.normal);
                    }
                    else crosshair.localRotation = Quaternion.Identity;
                }
                SetMarkerColor(crosshairOnTargetColor);
            }
            if (!crosshairOnBlock) return;
            if (crosshair != null)
            {
                bool onItem = _crosshairHitInfo.item != null;
                // An item under the pointer hides the marker and a voxel brings it back, also
                // after the UI branch hid it. The activeSelf tests avoid setting a state it
                // already has.
                if (!onItem && !crosshair.gameObject.activeSelf) crosshair.gameObject.SetActive(true);
                else if (onItem && crosshair.gameObject.activeSelf) crosshair.gameObject.SetActive(false);
                crosshair.localScale = new Vector3(crosshairScale * PulseScale(Time.time));
            }
            if (voxelHighlight) env.VoxelHighlight(_crosshairHitInfo, voxelHighlightColor, voxelHighlightEdge);
        }

        /// <summary>
        /// Water in front of the face the pointer is on (wading at a shore, a sunken block) took the
        /// pick, and a tap on a water surface places nothing: the pick goes on to the solid face
        /// behind it within reach. Only a water block in the hotbar keeps aiming at water.
        /// </summary>
        private void SeeThroughWater(Ray ray, ref VoxelHitInfo hit)
        {
            var selected = InventoryView.api?.GetItemSelected();
            // With water selected in the hotbar, the water hit itself is the wanted target.
            if (selected?.voxelDefinition is { isWater: true } || env == null) return;
            if (!env.RayCast(ray, out var behind, 0f, 0, crosshairHitLayerMask, ColliderTypes.IgnorePlayer | ColliderTypes.ThroughWater)) return;
            // With nothing solid within reach behind the water, the caller keeps its water hit.
            if (!behind.hasVoxel || Vector3.DistanceSquared(behind.sceneVoxelCenter, curPos) >= crosshairMaxDistance * crosshairMaxDistance) return;
            hit = behind;
        }

        /// <summary>The marker's pulse factor at a time: a triangle wave of depth <see cref="CharacterControllerBase.targetAnimationScale"/>.</summary>
        public float PulseScale(float time)
        {
            // The result runs between 1 - s/2 and 1 + s/2 and repeats every 2s of t. For s = 0.2:
            // t = 0 gives 0.9, t = 0.2 gives 1.1, and t = 0.3 gives r = 0.3, p = 0.1 and so 1.0.
            float t = time * targetAnimationSpeed;
            float s = targetAnimationScale;
            // A zero depth would divide by zero below, so it means no pulse.
            if (s <= 0f) return 1f;
            float r = Mathx.Clamp(t - 2f * s * MathF.Floor(t / (2f * s)), 0f, 2f * s);
            float p = s - MathF.Abs(r - s);
            return 1f - 0.5f * s + p;
        }

        private bool StoredVoxelStillThere()
        {
            // Only the presence of content is tested, so a voxel replaced by another kind still
            // holds the pick. False lets the caller take the fresh hit.
            var stored = _crosshairHitInfo;
            if (!stored.hasVoxel || stored.chunk == null) return false;
            return stored.chunk.voxels[stored.voxelIndex].hasContent;
        }
    }
}
