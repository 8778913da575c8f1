/*
 * Supplies the add, subtract and scaled-add arithmetic that lets one generic tween class animate
 * floats, vectors and colours. ValueTween takes one of these structs as its TOps argument: at
 * startup it stores the change as Subtract(end, start), then each move writes MulAdd(start,
 * change, eased fraction). The structs hold no state and are reached through their static members.
 */
namespace Engine.Tweening;

/// <summary>Arithmetic a tweened value type needs; implemented by small structs so the generic tween
/// specialises per type without virtual calls.</summary>
internal interface IValueOps<T>
{
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
    /// <summary>a + change × f.</summary>
    static abstract T MulAdd(T a, T change, float f);
}

internal struct FloatOps : IValueOps<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
    /// <summary>
    /// The fraction is not clamped, as incremental loops add the loop index to it: from 2 with a
    /// change of 3, 1.5 gives 6.5.
    /// </summary>
    public static float MulAdd(float a, float change, float f) => a + change * f;
}

internal struct Vector2Ops : IValueOps<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public static Vector2 MulAdd(Vector2 a, Vector2 change, float f) => a + change * f;
}

internal struct Vector3Ops : IValueOps<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public static Vector3 MulAdd(Vector3 a, Vector3 change, float f) => a + change * f;
}

internal struct Vector4Ops : IValueOps<Vector4>
{
    public static Vector4 Add(Vector4 a, Vector4 b) => a + b;
    public static Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
    public static Vector4 MulAdd(Vector4 a, Vector4 change, float f) => a + change * f;
}

internal struct ColorOps : IValueOps<Color>
{
    public static Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    /// <summary>
    /// Channels may come out negative, which MulAdd relies on: fading alpha from 1 to 0 stores -1.
    /// </summary>
    public static Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color MulAdd(Color a, Color change, float f) =>
        new(a.r + change.r * f, a.g + change.g * f, a.b + change.b * f, a.a + change.a * f);
}
