/*
 * Registers templates whose objects are put together in code: each callback receives an empty
 * root, adds components to it and hangs instances of the registered particle effects under it.
 * Those effects are fetched by path inside the callbacks, so ItemEffects must have registered them
 * by the time a callback runs. Where a lookup yields null, the callback leaves out that effect and
 * still builds the rest. The drone view is built by its own method, which joins a camera component
 * to a canvas overlay that starts hidden.
 */
using Engine;
using Engine.UI;
using Vesk.Controller;
using Vesk.Helper;
using Vesk.Item;

namespace Vesk.Content.Items;

/// <summary>
/// The templates around the weapons: burning blocks, the freeze, the lightning strike, the laser
/// beam's look and the drone view ("UICamDrone/UICamDrone").
/// </summary>
internal static class ItemExtras
{
    public const string BurnPrefix = "Burns/";

    /// <summary>
    /// The enum member's name becomes the last part of the path, so Fire gives "Burns/Fire";
    /// renaming the member changes the path.
    /// </summary>
    public static string BurnPathOf(VfxControl.TypeEffect kind) => BurnPrefix + kind;

    public static void Register()
    {
        foreach (var kind in new[] { VfxControl.TypeEffect.Fire, VfxControl.TypeEffect.AcidBurn })
        {
            var k = kind;
            Templates.Register(BurnPathOf(k), root =>
            {
                // Only two kinds reach this callback, so whatever is not Fire takes the
                // "acid_burn" effect. A third kind in the array above would need its own name
                // here.
                var fx = Templates.Load(ItemEffects.PathOf(k == VfxControl.TypeEffect.Fire ? "fire" : "acid_burn"))?.Instantiate();
                if (fx != null)
                {
                    fx.transform.SetParent(root.transform, false);
                    fx.transform.localPosition = new Vector3(0f, 0.45f, 0f);
                }
                // The burn is added even when no effect was found, so the block still burns, only
                // without flames. It is handed its kind and the damage component on the same root.
                var burn = root.AddComponent<BurnVoxel>();
                burn.typeEffect = k;
                burn.adotff = root.AddComponent<AddDameOverTimeForFire>();
            });
        }

        // This path has the same prefix as the entries of ItemEffects.Register, so an effect named
        // "ice_freeze" in the data would claim the same key.
        Templates.Register(ItemEffects.PathOf("ice_freeze"), root =>
        {
            var fx = Templates.Load(ItemEffects.PathOf("ice"))?.Instantiate();
            var freeze = root.AddComponent<Freeze>();
            if (fx != null)
            {
                fx.transform.SetParent(root.transform, false);
                fx.transform.localPosition = new Vector3(0f, 0.9f, 0f);
                // Set only when the ice effect exists; otherwise vfx is left unassigned.
                freeze.vfx = fx.GetComponent<ParticleSystem>();
            }
        });

        Templates.Register(ItemEffects.PathOf("lightning_strike"), root =>
        {
            // A missing effect ends the whole chain at the first null check, so neither
            // Instantiate nor SetParent runs.
            Templates.Load(ItemEffects.PathOf("lightning"))?.Instantiate().transform.SetParent(root.transform, false);
            var bolt = new GameObject("Bolt");
            bolt.transform.SetParent(root.transform, false);
            var line = bolt.AddComponent<LineRenderer>();
            // The points below are relative to the bolt, so the line follows wherever the strike
            // is placed.
            line.useWorldSpace = false;
            line.positionCount = 5;
            // Zigzags from 8 units up down to the root: (0, 8), (0.35, 6), (0, 4), (-0.35, 2), (0,
            // 0). Even points lie on the axis, odd ones swing to alternate sides.
            for (int i = 0; i < 5; i++)
                line.SetPosition(i, new Vector3(i % 2 == 0 ? 0f : 0.35f * (i == 1 ? 1f : -1f), 8f - i * 2f, 0f));
            line.startWidth = 0.3f;
            line.endWidth = 0.12f;
            line.startColor = new Color(0.85f, 0.9f, 1f, 1f);
            line.endColor = new Color(0.5f, 0.6f, 1f, 1f);
            line.material = ItemEffects.ParticleMaterial;
            root.AddComponent<EffectLightning>();
            // The strike leaves nothing behind once it has flashed.
            root.AddComponent<DestroyByTime>().duration = 1.5f;
        });

        Templates.Register(ItemEffects.PathOf("laser_beam"), root =>
        {
            var show = root.AddComponent<ShowLazeLine>();
            var line = root.AddComponent<LineRenderer>();
            line.startWidth = line.endWidth = 0.07f;
            line.startColor = new Color(1f, 0.25f, 0.3f, 1f);
            line.endColor = new Color(1f, 0.5f, 0.5f, 0.9f);
            line.material = ItemEffects.ParticleMaterial;
            show.lineRenderer = line;
            show.startBeam = Templates.Load(ItemEffects.PathOf("laser_arm"))?.Instantiate();
            show.startBeam?.transform.SetParent(root.transform, false);
            // ItemEffects.Build turns playOnAwake off for attached effects, so the beam's ends are
            // started by hand.
            show.startBeam?.GetComponent<ParticleSystem>()?.Play();
            show.endBeam = Templates.Load(ItemEffects.PathOf("laser_arm"))?.Instantiate();
            show.endBeam?.transform.SetParent(root.transform, false);
            show.endBeam?.GetComponent<ParticleSystem>()?.Play();
        });

        Templates.Register(DroneBomb.CameraTemplatePath, BuildDroneCamera);
    }

    /// <summary>The drone view: the camera follower and its overlay, a frame with the exit button (Esc works too).</summary>
    private static void BuildDroneCamera(GameObject root)
    {
        var cam = root.AddComponent<UICamDrone>();
        cam.camerafollow = root.AddComponent<CameraFollowTarget>();
        var canvas = UIFactory.CreateCanvas("DroneOverlay", 40);
        canvas.transform.SetParent(root.transform, false);
        var frame = UIFactory.CreateUIObject("Frame", canvas.transform);
        var rect = (RectTransform)frame.transform;
        // Anchors at opposite corners with zero offsets stretch the frame over the whole canvas at
        // any resolution.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = rect.offsetMax = Vector2.Zero;
        var tint = frame.AddComponent<Image>();
        tint.sprite = UISprites.Frame;
        tint.type = Image.Type.Sliced;
        tint.color = new Color(0.3f, 1f, 0.5f, 0.5f);
        // The frame covers the full view, so it must not catch pointer clicks itself.
        tint.raycastTarget = false;
        var label = UIFactory.CreateText(frame.transform, "Label", "DRONE VIEW", 26, new Color(0.6f, 1f, 0.7f, 0.9f));
        UIFactory.Place(UIFactory.RectOf(label), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(420f, 40f));
        var exit = UIFactory.CreateIconButton(frame.transform, "Exit", UISprites.Close, UITheme.PanelRaised, 84f);
        UIFactory.Place(UIFactory.RectOf(exit), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(84f, 84f));
        exit.onClick.AddListener(cam.ClickExitDroneCam);
        // The camera component keeps the reference to the overlay, which is switched off once it
        // is complete and can be shown again through uiDrone.
        cam.uiDrone = canvas.gameObject;
        canvas.gameObject.SetActive(false);
    }
}
