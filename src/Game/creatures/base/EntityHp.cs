using Engine;
using Engine.UI;
using Vesk.NPC;

/// <summary>A component that drives a slider control.</summary>
public abstract class SliderAbstact : Behaviour
{
    public Slider? slider;

    protected override void Start() => LoadSlider();

    public virtual void LoadSlider()
    {
        if (slider != null) return;
        Log.Info("LoadSlider");
        slider = GetComponent<Slider>();
    }
}

/// <summary>A slider whose value follows <see cref="GetValue"/> at every physics step.</summary>
public abstract class SliderHp : SliderAbstact
{
    protected override void FixedUpdate() => UpdateSlider();

    public virtual void UpdateSlider()
    {
        if (slider != null) slider.value = GetValue();
    }

    public abstract float GetValue();
}

/// <summary>A creature's health on its HP bar.</summary>
public class EntityHp : SliderHp
{
    public BaseEntity? baseEntity;
    /// <summary>Full health of the bar; 0 or less takes the creature's starting health.</summary>
    public float maxHp;
    public GameObject? fill;

    public override float GetValue()
    {
        var e = baseEntity;
        if (e == null) return 0f;
        if (fill != null) fill.SetActive(e.health > 0f);
        float full = maxHp > 0f ? maxHp : e.startHealth > 0f ? e.startHealth : e.health;
        return full > 0f ? e.health / full : 0f;
    }
}
