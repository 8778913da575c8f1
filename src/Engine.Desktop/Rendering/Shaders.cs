/*
 * Holds the GLSL source text as compile-time constants, so each program is a vertex string paired
 * with a fragment string whose inputs match its outputs by name and type. The lit, batch and
 * terrain vertex stages splice in the same fog function and work out a fog colour per vertex;
 * their fragment stages then blend towards it by distance. The sky pair stands apart and takes no
 * fog. The pieces are joined with no line break between them, so a piece that ended in a line
 * comment or a preprocessor directive would swallow the start of the next.
 */
namespace Engine.Desktop;

/// <summary>The renderer's GLSL 330 programs. Attribute slots: 0 position, 1 uv, 2 normal, 3 colour.</summary>
internal static class Shaders
{
    /// <summary>
    /// Fog colour seen along a direction: the sky's gradient above the horizon (the horizon
    /// colour below it) with the sun's glow, all times the sky's exposure; or one colour, given
    /// as both ends with no glow.
    /// </summary>
    private const string FogColour = """
        uniform vec3 uFogTop;
        uniform vec3 uFogHorizon;
        uniform vec3 uFogSun;
        uniform vec3 uFogSunDir;
        vec3 fogColour(vec3 d) {
            vec3 c = mix(uFogHorizon, uFogTop, pow(max(d.y, 0.0), 0.6));
            return c + uFogSun * pow(max(dot(d, -uFogSunDir), 0.0), 12.0);
        }
        """;

    /// <summary>
    /// uMVP must contain the same model matrix as uModel, or lighting and fog would be computed for
    /// a different place than the one drawn. uMainTexST scales by xy, then offsets by zw: uv (0.5,
    /// 0.5) with (2, 2, 0.25, 0) becomes (1.25, 1). The 1e-6 added to the view direction keeps
    /// normalize from receiving a zero vector when a vertex sits exactly at the camera.
    /// </summary>
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec2 aUv;
        layout(location = 2) in vec3 aNormal;
        layout(location = 3) in vec4 aColor;
        uniform mat4 uMVP;
        uniform mat4 uModel;
        uniform mat4 uNormalMat;
        uniform vec4 uMainTexST;
        uniform vec3 uCamPos;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColor;
        out vec3 vFogColor;
        """ + FogColour + """
        void main() {
            vWorld = (uModel * vec4(aPos, 1.0)).xyz;
            vNormal = mat3(uNormalMat) * aNormal;
            vUv = aUv * uMainTexST.xy + uMainTexST.zw;
            vColor = aColor;
            vFogColor = fogColour(normalize(vWorld - uCamPos + vec3(0.0, 1e-6, 0.0)));
            gl_Position = uMVP * vec4(aPos, 1.0);
        }
        """;

    /// <summary>
    /// Sums ambient, sun and point light, then uLit blends from the plain base colour (0) to the
    /// lit one (1); emission is added afterwards, so it ignores lighting but is still fogged.
    /// uSunDir is the way the light travels, hence the negation. The w of uPointPos is the light's
    /// range and must be above zero: at half range att is 0.5 and the light is scaled by 0.25.
    /// uPointCount may not exceed the array size of 4. An alpha equal to uCutoff is kept.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vColor;
        in vec3 vFogColor;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 uTint;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform int uPointCount;
        uniform vec4 uPointPos[4];
        uniform vec4 uPointColor[4];
        uniform vec3 uCamPos;
        uniform vec2 uFog;
        uniform float uCutoff;
        uniform float uLit;
        uniform vec3 uEmission;
        out vec4 outColor;
        void main() {
            vec4 base = texture(_MainTex, vUv) * _Color * uTint * vColor;
            if (base.a < uCutoff) discard;
            vec3 n = normalize(vNormal);
            vec3 light = uAmbient + uSunColor * max(dot(n, -uSunDir), 0.0);
            for (int i = 0; i < uPointCount; i++) {
                vec3 d = uPointPos[i].xyz - vWorld;
                float dist = length(d);
                float att = clamp(1.0 - dist / uPointPos[i].w, 0.0, 1.0);
                light += uPointColor[i].rgb * (att * att) * max(dot(n, d / max(dist, 1e-4)), 0.0);
            }
            vec3 rgb = mix(base.rgb, base.rgb * light, uLit) + uEmission;
            float f = uFog.y > uFog.x ? clamp((length(vWorld - uCamPos) - uFog.x) / (uFog.y - uFog.x), 0.0, 1.0) : 0.0;
            outColor = vec4(mix(rgb, vFogColor, f), base.a);
        }
        """;

    /// <summary>Particles and lines: already in world space, coloured per vertex.</summary>
    public const string BatchVertex = """
        #version 330
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec2 aUv;
        layout(location = 3) in vec4 aColor;
        uniform mat4 uMVP;
        uniform vec3 uCamPos;
        out vec2 vUv;
        out vec4 vColor;
        out vec3 vWorld;
        out vec3 vFogColor;
        """ + FogColour + """
        void main() {
            vUv = aUv;
            vColor = aColor;
            vWorld = aPos;
            vFogColor = fogColour(normalize(aPos - uCamPos + vec3(0.0, 1e-6, 0.0)));
            gl_Position = uMVP * vec4(aPos, 1.0);
        }
        """;

    /// <summary>
    /// The soft disc needs uvs running 0 to 1 across the quad. They are remapped to -1 to 1, so the
    /// centre keeps full alpha, a point halfway to an edge keeps 0.75, and the edge midpoints and
    /// corners reach 0. The discard comes after this fade so that the empty corners write neither
    /// colour nor depth. Fog changes only the colour, leaving alpha for blending.
    /// </summary>
    public const string BatchFragment = """
        #version 330
        in vec2 vUv;
        in vec4 vColor;
        in vec3 vWorld;
        in vec3 vFogColor;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform float uSoftDisc;
        uniform vec3 uCamPos;
        uniform vec2 uFog;
        out vec4 outColor;
        void main() {
            vec4 c = texture(_MainTex, vUv) * _Color * vColor;
            if (uSoftDisc > 0.5) {
                // Untextured particles are round and soft-edged rather than square.
                vec2 q = vUv * 2.0 - 1.0;
                c.a *= clamp(1.0 - dot(q, q), 0.0, 1.0);
            }
            if (c.a <= 0.003) discard;
            float f = uFog.y > uFog.x ? clamp((length(vWorld - uCamPos) - uFog.x) / (uFog.y - uFog.x), 0.0, 1.0) : 0.0;
            outColor = vec4(mix(c.rgb, vFogColor, f), c.a);
        }
        """;

    /// <summary>Full-screen sky: a gradient by the view ray's height, or an equirectangular texture.</summary>
    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 aPos;
        uniform mat4 uInvViewProj;
        out vec3 vDir;
        void main() {
            vec4 far = uInvViewProj * vec4(aPos.xy, 1.0, 1.0);
            vec4 near = uInvViewProj * vec4(aPos.xy, -1.0, 1.0);
            vDir = far.xyz / far.w - near.xyz / near.w;
            gl_Position = vec4(aPos.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The exponents 0.6 and 12 repeat those in fogColour, so distant geometry fades into the sky
    /// behind it; change them together. Fog uniforms must arrive with uExposure, and for the glow
    /// also the 0.12, already multiplied in. With uGroundIsHorizon set, d.y never drops below 0, so
    /// uBottom is not reached. In the textured case direction (0, 0, 1) samples the middle of the
    /// image, straight up samples v = 0, and uTop acts as a tint.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 vDir;
        uniform vec4 uTop;
        uniform vec4 uHorizon;
        uniform vec4 uBottom;
        uniform float uExposure;
        uniform float uTextured;
        uniform sampler2D _MainTex;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform float uGroundIsHorizon;
        out vec4 outColor;
        void main() {
            vec3 d = normalize(vDir);
            if (uGroundIsHorizon > 0.5) d.y = max(d.y, 0.0);
            vec3 c;
            if (uTextured > 0.5) {
                float u = atan(d.x, d.z) / 6.2831853 + 0.5;
                float v = asin(clamp(d.y, -1.0, 1.0)) / 3.1415927 + 0.5;
                c = texture(_MainTex, vec2(u, 1.0 - v)).rgb * uTop.rgb;
            } else {
                float h = d.y;
                c = h >= 0.0 ? mix(uHorizon.rgb, uTop.rgb, pow(h, 0.6)) : mix(uHorizon.rgb, uBottom.rgb, pow(-h, 0.5));
            }
            float s = max(dot(d, -uSunDir), 0.0);
            c += uSunColor * (pow(s, 900.0) * 4.0 + pow(s, 12.0) * 0.12);
            outColor = vec4(c * uExposure, 1.0);
        }
        """;

    /// <summary>
    /// Block terrain: packed vertices (position inside the chunk in 1/2048 of a block and the
    /// chunk's slot; tint and brightness; texture layer, alpha, tile coordinate and normal) with
    /// the chunk's origin read from a float texture by slot. Unlit: light is baked in.
    /// </summary>
    public const string TerrainVertex = """
        #version 330
        layout(location = 0) in vec4 aPos;
        layout(location = 1) in vec4 aColor;
        layout(location = 2) in vec4 aInfo;
        uniform mat4 uViewProj;
        uniform mat4 uModel;
        uniform sampler2D uOrigins;
        uniform vec3 uCamPos;
        out vec3 vUvl;
        out vec4 vColor;
        out vec3 vToCam;
        out vec3 vFogColor;
        """ + FogColour + """
        void main() {
            int slot = int(aPos.w);
            vec3 origin = texelFetch(uOrigins, ivec2(slot & 255, slot >> 8), 0).xyz;
            vec4 world = uModel * vec4(aPos.xyz * (1.0 / 2048.0) + origin, 1.0);
            int uvn = int(aInfo.z) + int(aInfo.w) * 256;
            vUvl = vec3(float(uvn & 31), float((uvn >> 5) & 31), aInfo.x);
            vColor = vec4(aColor.rgb * aColor.a, aInfo.y * (1.0 / 255.0));
            vToCam = world.xyz - uCamPos;
            vFogColor = fogColour(normalize(vToCam + vec3(0.0, 1e-6, 0.0)));
            gl_Position = uViewProj * world;
        }
        """;

    /// <summary>
    /// Leaves main open with base in scope, so it compiles only when TerrainFragmentEnd follows.
    /// The tile coordinates in vUvl are whole numbers from 0 to 31 at the vertices (a packed 67
    /// gives 3 and 2), so a face several tiles wide depends on the texture's wrap mode to repeat.
    /// Only the cut-out program reads uCutoff; in the other the driver may drop it.
    /// </summary>
    private const string TerrainFragmentStart = """
        #version 330
        in vec3 vUvl;
        in vec4 vColor;
        in vec3 vToCam;
        in vec3 vFogColor;
        uniform sampler2DArray uTiles;
        uniform vec4 _Color;
        uniform vec2 uFog;
        uniform float uCutoff;
        out vec4 outColor;
        void main() {
            vec4 base = texture(uTiles, vUvl) * vColor * _Color;
        """;

    /// <summary>
    /// Takes the length per pixel from the interpolated offset, which stays accurate across large
    /// faces where an interpolated distance would not. With uFog at (100, 200), a pixel 150 away is
    /// half fogged. An end not beyond the start switches fog off and also avoids dividing by zero.
    /// </summary>
    private const string TerrainFragmentEnd = """
            float f = uFog.y > uFog.x ? clamp((length(vToCam) - uFog.x) / (uFog.y - uFog.x), 0.0, 1.0) : 0.0;
            outColor = vec4(mix(base.rgb, vFogColor, f), base.a);
        }
        """;

    /// <summary>The opaque and transparent passes: with no discard in the program the rasteriser
    /// may test depth before shading, so hidden pixels of the opaque pass cost little.</summary>
    public const string TerrainFragment = TerrainFragmentStart + TerrainFragmentEnd;

    /// <summary>The cut-out pass: texels under the cut-off are discarded.</summary>
    public const string TerrainCutoutFragment = TerrainFragmentStart + """
            if (base.a < uCutoff) discard;
        """ + TerrainFragmentEnd;
}
