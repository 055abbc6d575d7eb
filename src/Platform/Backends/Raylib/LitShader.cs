using Raylib_cs;
using SN = System.Numerics;

namespace Brakmoor.Platform.Backends.Raylib;

/// <summary>
/// The world shader: vertex colour x material colour x texture, lit by one directional light, ambient light (a little
/// brighter from above) and up to four point lights, with linear fog. It is one program per number of point lights
/// and one unlit: each draw gets only the point lights that can reach its mesh, and a program whose light terms are
/// fixed in number. A software rasteriser runs every light term of a loop at every vertex, even those a count in a
/// uniform would skip, and it shades the vertices on the thread that draws.
/// </summary>
internal sealed class LitShader
{
    // Lighting is worked out per vertex and folded into the vertex colour: the world is made of flat faces, on which
    // that is exact for the sun and the ambient light, and a software rasteriser pays per pixel and per value carried
    // across each triangle, so both stay few.
    private const string Vertex = """
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel;
        uniform vec3 viewPos; uniform vec2 uvScale; uniform vec2 uvOffset;
        #if LIT
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambient;
        #endif
        #if POINTS > 0
        uniform vec3 pointPos[POINTS]; uniform vec3 pointColor[POINTS]; uniform float pointRange[POINTS];
        #endif
        out vec3 fragUvDist; out vec4 fragColor;
        void main() {
            vec3 pos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 light = vec3(1.0);
        #if LIT
            // Models are scaled evenly, so the model matrix turns normals as it turns the shape.
            vec3 n = normalize(mat3(matModel) * vertexNormal);
            light = ambient * (0.85 + 0.15 * n.y) + lightColor * max(dot(n, lightDir), 0.0);
        #endif
        #if POINTS > 0
            for (int i = 0; i < POINTS; i++) {
                vec3 d = pointPos[i] - pos;
                float dist = length(d);
                float k = clamp(1.0 - dist / max(pointRange[i], 0.0001), 0.0, 1.0);
                light += pointColor[i] * k * k * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
        #endif
            // The fog's distance rides with the texture place: one value fewer across each triangle.
            fragUvDist = vec3(vertexTexCoord * uvScale + uvOffset, length(pos - viewPos));
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragUvDist; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform int fogged; uniform vec3 emission;
        uniform int fogOn; uniform vec3 fogColor; uniform float fogStart; uniform float fogEnd;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragUvDist.xy) * colDiffuse * fragColor;
            vec3 rgb = base.rgb + emission;
            if (fogOn != 0 && fogged != 0)
                rgb = mix(rgb, fogColor, clamp((fragUvDist.z - fogStart) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0));
            finalColor = vec4(rgb, base.a);
        }
        """;

    private const int MaxPoints = LightingSetup.MaxPointLights;

    // [n] is lit with n point lights; the last is unlit.
    private readonly LitProgram[] _programs = new LitProgram[MaxPoints + 2];

    // This camera's lighting, kept until the next camera: programs take it up when first used after a change.
    private int _revision;
    private SN.Vector3 _toSun, _sunColor, _ambient, _viewPos, _fogColor;
    private bool _fog;
    private float _fogStart, _fogEnd;
    private int _pointCount;
    private readonly Vector3[] _pointPos = new Vector3[MaxPoints];
    private readonly Color[] _pointColor = new Color[MaxPoints];
    private readonly float[] _pointRange = new float[MaxPoints];
    private readonly float[] _subPos = new float[MaxPoints * 3], _subColor = new float[MaxPoints * 3], _subRange = new float[MaxPoints];

    public LitShader()
    {
        for (var n = 0; n <= MaxPoints; n++) _programs[n] = new LitProgram(Source(true, n), Fragment);
        _programs[MaxPoints + 1] = new LitProgram(Source(false, 0), Fragment);
        Valid = _programs.All(p => p.Valid);
    }

    private static string Source(bool lit, int points) =>
        "#version 330\n#define LIT " + (lit ? 1 : 0) + "\n#define POINTS " + points + "\n" + Vertex;

    public bool Valid { get; }

    public void SetLighting(LightingSetup l, Vector3 viewPos)
    {
        // Sent as the way toward the sun, normalised once here rather than at every vertex.
        var toSun = -l.directionalDirection;
        _toSun = Vec(toSun.sqrMagnitude > 0f ? toSun.normalized : Vector3.up);
        _sunColor = Rgb(l.directionalColor);
        _ambient = Rgb(l.ambient);
        _viewPos = Vec(viewPos);
        _fog = l.fog;
        _fogColor = Rgb(l.fogColor);
        _fogStart = l.fogStart;
        _fogEnd = l.fogEnd;
        _pointCount = Math.Clamp(l.pointCount, 0, MaxPoints);
        for (var i = 0; i < _pointCount; i++)
            (_pointPos[i], _pointColor[i], _pointRange[i]) = (l.pointPositions[i], l.pointColors[i], l.pointRanges[i]);
        _revision++;
    }

    /// <summary>The program for this draw, its uniforms brought up to date (each only when it changed).</summary>
    public Shader Prepare(Material m, in Matrix4x4 model, Mesh mesh)
    {
        var reach = m.unlit ? 0 : PointReach.Mask(model, mesh, _pointPos, _pointRange, _pointCount);
        var p = _programs[m.unlit ? MaxPoints + 1 : System.Numerics.BitOperations.PopCount((uint)reach)];
        if (p.Revision != _revision)
        {
            p.Revision = _revision;
            p.Points = -1;
            p.Set(p.LightDir, _toSun);
            p.Set(p.LightColor, _sunColor);
            p.Set(p.Ambient, _ambient);
            p.Set(p.ViewPos, _viewPos);
            p.Set(p.FogOn, _fog ? 1 : 0);
            p.Set(p.FogColor, _fogColor);
            p.Set(p.FogStart, _fogStart);
            p.Set(p.FogEnd, _fogEnd);
        }
        if (p.Points != reach && !m.unlit) SendPoints(p, reach);
        p.SetSurface(m);
        return p.Shader;
    }

    private void SendPoints(LitProgram p, int reach)
    {
        p.Points = reach;
        var n = 0;
        for (var i = 0; i < _pointCount; i++)
        {
            if ((reach & (1 << i)) == 0) continue;
            _subPos[n * 3] = _pointPos[i].x; _subPos[n * 3 + 1] = _pointPos[i].y; _subPos[n * 3 + 2] = _pointPos[i].z;
            _subColor[n * 3] = _pointColor[i].r; _subColor[n * 3 + 1] = _pointColor[i].g; _subColor[n * 3 + 2] = _pointColor[i].b;
            _subRange[n] = _pointRange[i];
            n++;
        }
        if (n == 0) return;
        Raylib_cs.Raylib.SetShaderValueV(p.Shader, p.PointPos, _subPos, ShaderUniformDataType.Vec3, n);
        Raylib_cs.Raylib.SetShaderValueV(p.Shader, p.PointColor, _subColor, ShaderUniformDataType.Vec3, n);
        Raylib_cs.Raylib.SetShaderValueV(p.Shader, p.PointRange, _subRange, ShaderUniformDataType.Float, n);
    }

    private static SN.Vector3 Vec(Vector3 v) => new(v.x, v.y, v.z);
    private static SN.Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public void Unload()
    {
        foreach (var p in _programs) p.Unload();
    }
}
