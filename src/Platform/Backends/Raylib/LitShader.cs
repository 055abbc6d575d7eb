using Raylib_cs;

namespace Brakmoor.Platform.Backends.Raylib;

/// <summary>The world shader: vertex colour x material colour x texture, lit by one directional light, ambient light (a little brighter from above) and up to four point lights, with linear fog.</summary>
internal sealed unsafe class LitShader
{
    // Lighting is worked out per vertex and folded into the vertex colour: the world is made of flat faces, on which
    // that is exact for the sun and the ambient light, and a software rasteriser pays per pixel and per value carried
    // across each triangle, so both stay few.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel;
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambient;
        uniform int pointCount; uniform vec3 pointPos[4]; uniform vec3 pointColor[4]; uniform float pointRange[4];
        uniform int unlit; uniform vec3 viewPos; uniform vec2 uvScale; uniform vec2 uvOffset;
        out vec2 fragTexCoord; out vec4 fragColor; out float fragDistance;
        void main() {
            vec3 pos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 light = vec3(1.0);
            if (unlit == 0) {
                // Models are scaled evenly, so the model matrix turns normals as it turns the shape.
                vec3 n = normalize(mat3(matModel) * vertexNormal);
                light = ambient * (0.85 + 0.15 * n.y) + lightColor * max(dot(n, lightDir), 0.0);
                if (pointCount > 0) {
                    for (int i = 0; i < 4; i++) {
                        if (i >= pointCount) break;
                        vec3 d = pointPos[i] - pos;
                        float dist = length(d);
                        float k = clamp(1.0 - dist / max(pointRange[i], 0.0001), 0.0, 1.0);
                        light += pointColor[i] * k * k * max(dot(n, d / max(dist, 0.0001)), 0.0);
                    }
                }
            }
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            fragDistance = length(pos - viewPos);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor; in float fragDistance;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform int fogged; uniform vec3 emission;
        uniform int fogOn; uniform vec3 fogColor; uniform float fogStart; uniform float fogEnd;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb + emission;
            if (fogOn != 0 && fogged != 0)
                rgb = mix(rgb, fogColor, clamp((fragDistance - fogStart) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0));
            finalColor = vec4(rgb, base.a);
        }
        """;

    public readonly Shader Shader;
    private readonly int _lightDir, _lightColor, _ambient, _pointCount, _pointPos, _pointColor, _pointRange,
        _unlit, _fogged, _emission, _viewPos, _fogOn, _fogColor, _fogStart, _fogEnd, _uvScale, _uvOffset;

    public LitShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel");
        _lightDir = Loc("lightDir"); _lightColor = Loc("lightColor"); _ambient = Loc("ambient");
        _pointCount = Loc("pointCount"); _pointPos = Loc("pointPos"); _pointColor = Loc("pointColor"); _pointRange = Loc("pointRange");
        _unlit = Loc("unlit"); _fogged = Loc("fogged"); _emission = Loc("emission"); _viewPos = Loc("viewPos");
        _fogOn = Loc("fogOn"); _fogColor = Loc("fogColor"); _fogStart = Loc("fogStart"); _fogEnd = Loc("fogEnd");
        _uvScale = Loc("uvScale"); _uvOffset = Loc("uvOffset");
    }

    public bool Valid => Raylib_cs.Raylib.IsShaderValid(Shader);

    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    public void SetLighting(LightingSetup l, Vector3 viewPos)
    {
        // Sent as the way toward the sun, normalised once here rather than at every vertex.
        var toSun = -l.directionalDirection;
        Vec3(_lightDir, toSun.sqrMagnitude > 0f ? toSun.normalized : Vector3.up);
        Rgb(_lightColor, l.directionalColor);
        Rgb(_ambient, l.ambient);
        Raylib_cs.Raylib.SetShaderValue(Shader, _pointCount, l.pointCount, ShaderUniformDataType.Int);
        var pos = new float[12]; var col = new float[12];
        for (var i = 0; i < LightingSetup.MaxPointLights; i++)
        {
            pos[i * 3] = l.pointPositions[i].x; pos[i * 3 + 1] = l.pointPositions[i].y; pos[i * 3 + 2] = l.pointPositions[i].z;
            col[i * 3] = l.pointColors[i].r; col[i * 3 + 1] = l.pointColors[i].g; col[i * 3 + 2] = l.pointColors[i].b;
        }
        Raylib_cs.Raylib.SetShaderValueV(Shader, _pointPos, pos, ShaderUniformDataType.Vec3, 4);
        Raylib_cs.Raylib.SetShaderValueV(Shader, _pointColor, col, ShaderUniformDataType.Vec3, 4);
        Raylib_cs.Raylib.SetShaderValueV(Shader, _pointRange, l.pointRanges, ShaderUniformDataType.Float, 4);
        Vec3(_viewPos, viewPos);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fogOn, l.fog ? 1 : 0, ShaderUniformDataType.Int);
        Rgb(_fogColor, l.fogColor);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fogStart, l.fogStart, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fogEnd, l.fogEnd, ShaderUniformDataType.Float);
    }

    private (bool Unlit, bool Fog, Color Emission, Vector2 Scale, Vector2 Offset)? _surface;

    /// <summary>The material's own uniforms, sent only when they differ from the last draw's (most draws share them).</summary>
    public void SetSurface(Material m)
    {
        var state = (m.unlit, m.fog, m.emission, m.mainTextureScale, m.mainTextureOffset);
        if (_surface == state) return;
        _surface = state;
        Raylib_cs.Raylib.SetShaderValue(Shader, _unlit, m.unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(Shader, _fogged, m.fog ? 1 : 0, ShaderUniformDataType.Int);
        Rgb(_emission, m.emission);
        Raylib_cs.Raylib.SetShaderValue(Shader, _uvScale, new System.Numerics.Vector2(m.mainTextureScale.x, m.mainTextureScale.y), ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(Shader, _uvOffset, new System.Numerics.Vector2(m.mainTextureOffset.x, m.mainTextureOffset.y), ShaderUniformDataType.Vec2);
    }

    private void Vec3(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, new System.Numerics.Vector3(v.x, v.y, v.z), ShaderUniformDataType.Vec3);
    private void Rgb(int loc, Color c) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, new System.Numerics.Vector3(c.r, c.g, c.b), ShaderUniformDataType.Vec3);

    public void Unload() => Raylib_cs.Raylib.UnloadShader(Shader);
}
