using System.Text.Json.Serialization;

namespace Engine;

// The animator controller as designers write it (JSON through DataAssets). Names refer to clips by
// name; AnimatorController.Compile resolves them and checks every reference.

[JsonConverter(typeof(JsonStringEnumConverter<AnimatorParameterType>))]
public enum AnimatorParameterType
{
    Float = 0,
    Int = 1,
    Bool = 2,
    /// <summary>A bool that stays set until a transition that tests it is taken.</summary>
    Trigger = 3,
}

[JsonConverter(typeof(JsonStringEnumConverter<BlendTreeType>))]
public enum BlendTreeType
{
    /// <summary>Children on a line by <c>threshold</c>; the two around the parameter blend linearly.</summary>
    Simple1D = 0,
    /// <summary>Children at points (<c>x</c>, <c>y</c>); weights by gradient-band interpolation.</summary>
    Freeform2D = 1,
}

[JsonConverter(typeof(JsonStringEnumConverter<AnimatorUpdateMode>))]
public enum AnimatorUpdateMode
{
    /// <summary>Advances with the scaled frame time (stops at time scale 0).</summary>
    Normal = 0,
    /// <summary>Advances with the real frame time (menus, pauses).</summary>
    UnscaledTime = 1,
}

public sealed class AnimatorControllerData
{
    public string name = "";
    public List<AnimatorParameterData> parameters = [];
    public List<AnimatorLayerData> layers = [];
}

public sealed class AnimatorParameterData
{
    public string name = "";
    public AnimatorParameterType type;
    /// <summary>Starting value: a number for Float and Int, 0 or 1 for Bool.</summary>
    public float value;
}

public sealed class AnimatorLayerData
{
    public string name = "";
    /// <summary>Starting weight. The first layer always counts fully.</summary>
    public float weight = 1f;
    /// <summary>Bones this layer may move, each with all bones below it; null or empty means every bone.</summary>
    public List<string>? mask;
    /// <summary>The state the layer starts in; the first state when empty.</summary>
    public string defaultState = "";
    public List<AnimatorStateData> states = [];
    /// <summary>Transitions tested from whichever state is playing, before that state's own.</summary>
    public List<AnimatorTransitionData> anyState = [];
}

public sealed class AnimatorStateData
{
    public string name = "";
    public string? tag;
    /// <summary>The clip to play; a state with neither clip nor blend tree moves nothing.</summary>
    public string? clip;
    public BlendTreeData? blendTree;
    public float speed = 1f;
    /// <summary>A Float parameter multiplying <see cref="speed"/>.</summary>
    public string? speedParameter;
    public List<AnimatorTransitionData> transitions = [];
    /// <summary>Names of registered state behaviours (see AnimatorStateBehaviours).</summary>
    public List<string> behaviours = [];
}

public sealed class BlendTreeData
{
    public BlendTreeType type;
    public string parameter = "";
    /// <summary>The second axis of a 2D tree.</summary>
    public string? parameterY;
    public List<BlendChildData> children = [];
}

public sealed class BlendChildData
{
    public string clip = "";
    public float threshold;
    public float x;
    public float y;
    public float timeScale = 1f;
}

public sealed class AnimatorTransitionData
{
    public string to = "";
    /// <summary>
    /// All must hold: "Name" (bool or trigger set), "!Name", "Name > 0.1", "Name &lt; 0.1",
    /// "Name == 2", "Name != 2".
    /// </summary>
    public List<string> conditions = [];
    public bool hasExitTime;
    /// <summary>Normalised time of the source at which an exit-time transition may start.</summary>
    public float exitTime = 1f;
    /// <summary>Cross-fade length: seconds, or a fraction of the source's length when not fixed.</summary>
    public float duration = 0.1f;
    public bool fixedDuration = true;
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;
    /// <summary>For "any state" transitions: may restart the state that is already playing.</summary>
    public bool canTransitionToSelf;
}
