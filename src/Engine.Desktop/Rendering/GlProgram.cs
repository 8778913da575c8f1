/*
 * Builds a GLSL program from vertex and fragment source through rlgl, and uploads uniforms to it.
 * Loc gives the location that Set and SetTexture take, and Use must come before them, since GL
 * sends uniforms to the program in use. A negative location, GL's answer for a uniform the program
 * lacks, makes the setters do nothing.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>A compiled GLSL program with its uniform locations looked up once by name.</summary>
internal sealed unsafe class GlProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public uint Id { get; }

    public GlProgram(string vertex, string fragment)
    {
        // rlgl reads zero-terminated C strings, so both sources are copied to native memory, freed
        // in the finally block even if the load throws.
        var vs = Marshal.StringToCoTaskMemUTF8(vertex);
        var fs = Marshal.StringToCoTaskMemUTF8(fragment);
        try { Id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs); }
        finally { Marshal.FreeCoTaskMem(vs); Marshal.FreeCoTaskMem(fs); }
        if (Id == 0) throw new InvalidOperationException("shader program failed to compile");
    }

    public int Loc(string name)
    {
        if (_locations.TryGetValue(name, out var l)) return l;
        var p = Marshal.StringToCoTaskMemUTF8(name);
        try { l = Rlgl.GetLocationUniform(Id, (sbyte*)p); }
        finally { Marshal.FreeCoTaskMem(p); }
        // A location of -1 is stored too, so a missing uniform is also asked for only once.
        _locations[name] = l;
        return l;
    }

    public void Use() => Rlgl.EnableShader(Id);

    /// <summary>Uploads a row-vector matrix; GL reads it column-major, so it arrives transposed as GLSL expects.</summary>
    public void Set(int loc, in Matrix4x4 m)
    {
        if (loc < 0) return;
        Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    public void Set(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    public void Set(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    public void Set(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    public void Set(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public void Set(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    public void Set(int loc, ReadOnlySpan<Vector4> v)
    {
        // For a vec4 array uniform: loc is its first element, and v.Length elements are written
        // from there. An empty span would pin to a null pointer, so it returns early.
        if (loc < 0 || v.Length == 0) return;
        fixed (Vector4* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, v.Length);
    }

    /// <summary>Binds a texture to a unit and points the sampler at it.</summary>
    public void SetTexture(int loc, int unit, uint textureId)
    {
        if (loc < 0) return;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(textureId);
        Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    public void Dispose() => Rlgl.UnloadShaderProgram(Id);
}
