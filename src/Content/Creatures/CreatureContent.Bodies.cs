using Engine;
using Engine.UI;
using Vesk.Content.Figures;
using Vesk.Controller;
using Vesk.NPC;
using Vesk.Utils;

namespace Vesk.Content.Creatures;

public sealed partial class CreatureContent
{
    private static readonly PhysicMaterial s_zeroFriction = PhysicMaterial.ZeroFriction();

    /// <summary>
    /// The walking body every creature shares, on the figure's root: the figure, a body with
    /// rotation frozen, a capsule standing on the feet (centred half its height up), the mover and
    /// the damage receiver.
    /// </summary>
    private static (Rigidbody body, CapsuleCollider capsule, EntityMovementController mover, DamageReceiver receiver)
        Body(GameObject root, CreatureKindTuning t, FigureKind figure, string layer, Action<FigureKind, GameObject>? buildFigure = null)
    {
        if (buildFigure != null) buildFigure(figure, root);
        else Figure.Build(figure, root);
        root.layer = Layers.NameToLayer(layer);
        var body = root.AddComponent<Rigidbody>();
        body.mass = t.mass;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = t.capsuleRadius;
        capsule.height = t.capsuleHeight;
        capsule.center = new Vector3(0f, t.capsuleHeight * 0.5f, 0f);
        capsule.sharedMaterial = s_zeroFriction;
        var mover = root.AddComponent<EntityMovementController>();
        mover.capsule = capsule;
        mover.moveSpeed = t.moveSpeed;
        var receiver = root.AddComponent<DamageReceiver>();
        // Room for the parts hung on it next and the flames of a burn, so catching fire mid-fight grows no list.
        root.transform.ReserveChildren(16);
        return (body, capsule, mover, receiver);
    }

    /// <summary>The sockets of a figure by name (attach points, costume slots, weapon mounts).</summary>
    private static Transform? Socket(GameObject root, string name) => root.GetComponent<Rig>()?.GetSocket(name)?.transform;

    /// <summary>A hidden child at a local pose, on the root's layer.</summary>
    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        go.layer = parent.layer;
        return go;
    }

    /// <summary>A trigger box in front of the body from its front to <paramref name="reach"/>.</summary>
    private static BoxCollider HitBox(GameObject parent, string name, float reach, float width, float height, float bottom)
    {
        var go = Child(parent, name, Vector3.Zero);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, bottom + height * 0.5f, reach * 0.5f);
        box.size = new Vector3(width, height, reach);
        box.enabled = false;
        return box;
    }

    /// <summary>The floating HP bar: a world-space canvas above the head that faces the camera and hides 3 s after the last hit.</summary>
    private static void HpBar(GameObject root, BaseEntity entity, float height)
    {
        var canvasGo = UIFactory.CreateUIObject("HpBar", root.transform);
        var rt = UIFactory.RectOf(canvasGo);
        // 1.2 m by 0.14 m: plain rectangles, since a rounded sprite's corners would outgrow so thin a bar.
        rt.sizeDelta = new Vector2(240f, 28f);
        canvasGo.transform.localPosition = new Vector3(0f, height, 0f);
        canvasGo.transform.localScale = new Vector3(0.005f, 0.005f, 0.005f);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvasGo.AddComponent<FaceCamera>();
        var back = UIFactory.CreateImage(canvasGo.transform, "Back", null, new Color(0.08f, 0.08f, 0.1f, 0.8f));
        back.raycastTarget = false;
        UIFactory.Stretch(UIFactory.RectOf(back));
        var area = UIFactory.CreateUIObject("Fill Area", canvasGo.transform);
        UIFactory.Stretch(UIFactory.RectOf(area), 4f);
        var fill = UIFactory.CreateImage(area.transform, "Fill", null, new Color(0.86f, 0.18f, 0.16f, 1f));
        fill.raycastTarget = false;
        // The slider sets the fill's anchors; its own size must add nothing to them.
        var fillRect = UIFactory.RectOf(fill);
        fillRect.sizeDelta = Vector2.Zero;
        fillRect.anchoredPosition = Vector2.Zero;
        var slider = canvasGo.AddComponent<Slider>();
        slider.interactable = false;
        slider.transition = Selectable.Transition.None;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.fillRect = UIFactory.RectOf(fill);
        slider.SetValueWithoutNotify(1f);
        var hp = canvasGo.AddComponent<EntityHp>();
        hp.baseEntity = entity;
        hp.slider = slider;
        hp.fill = fill.gameObject;
        entity.FillHp = canvasGo;
    }
}
