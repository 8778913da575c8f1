namespace Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: its alpha multiplies every graphic below it; when not
/// interactable no control below reacts; when not blocking raycasts no element below catches
/// pointer events. Nested groups combine unless <see cref="ignoreParentGroups"/>.
/// </summary>
public class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set { value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); if (_alpha == value) return; _alpha = value; Changed(); }
    }

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; Changed(); }
    }

    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set { if (_blocksRaycasts == value) return; _blocksRaycasts = value; Changed(); }
    }

    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set { if (_ignoreParentGroups == value) return; _ignoreParentGroups = value; Changed(); }
    }

    protected override void OnEnable() => Changed();
    protected override void OnDisable() => Changed();

    private void Changed()
    {
        UICanvasTracker.MarkCanvasOf(transform);
        UICanvasTracker.GroupsVersion++;
    }

    /// <summary>Combined alpha, interactable and raycast-blocking state of everything above and at a transform.</summary>
    public static (float alpha, bool interactable, bool blocksRaycasts) Resolve(Transform t)
    {
        float alpha = 1f;
        bool inter = true, blocks = true;
        for (var x = t; x is not null; x = x.parent)
        {
            // Read in place: a health bar's slider resolves this each time it is shown.
            var components = x.gameObject._components;
            var stop = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.isActiveAndEnabled) continue;
                alpha *= g._alpha;
                inter &= g._interactable;
                blocks &= g._blocksRaycasts;
                stop |= g._ignoreParentGroups;
            }
            if (stop) break;
            if (x.GetComponent<Canvas>() is { } c && c.isActiveAndEnabled && c.isRootCanvas) break;
        }
        return (alpha, inter, blocks);
    }
}
