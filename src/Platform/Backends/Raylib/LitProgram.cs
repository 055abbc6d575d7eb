using Raylib_cs;
using SN = System.Numerics;

namespace Brakmoor.Platform.Backends.Raylib;

/// <summary>One compiled variant of the world shader, with its uniform places and what was last sent to it.</summary>
internal sealed class LitProgram
{
    public readonly Shader Shader;
    public readonly int LightDir, LightColor, Ambient, PointPos, PointColor, PointRange, ViewPos, FogOn, FogColor, FogStart, FogEnd;
    private readonly int _fogged, _emission, _uvScale, _uvOffset;

    /// <summary>The lighting revision and the set of point lights (a bit per light) last sent; -1 for none yet.</summary>
    public int Revision = -1, Points = -1;

    private (bool Fog, Color Emission, Vector2 Scale, Vector2 Offset)? _surface;

    public LitProgram(string vertex, string fragment)
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        Valid = Raylib_cs.Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) return;
        unsafe { Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Loc("matModel"); }
        LightDir = Loc("lightDir"); LightColor = Loc("lightColor"); Ambient = Loc("ambient");
        PointPos = Loc("pointPos"); PointColor = Loc("pointColor"); PointRange = Loc("pointRange");
        ViewPos = Loc("viewPos"); FogOn = Loc("fogOn"); FogColor = Loc("fogColor"); FogStart = Loc("fogStart"); FogEnd = Loc("fogEnd");
        _fogged = Loc("fogged"); _emission = Loc("emission"); _uvScale = Loc("uvScale"); _uvOffset = Loc("uvOffset");
    }

    public bool Valid { get; }

    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    /// <summary>The material's own uniforms, sent only when they differ from the last draw's (most draws share them).</summary>
    public void SetSurface(Material m)
    {
        var state = (m.fog, m.emission, m.mainTextureScale, m.mainTextureOffset);
        if (_surface == state) return;
        _surface = state;
        Set(_fogged, m.fog ? 1 : 0);
        Set(_emission, new SN.Vector3(m.emission.r, m.emission.g, m.emission.b));
        Raylib_cs.Raylib.SetShaderValue(Shader, _uvScale, new SN.Vector2(m.mainTextureScale.x, m.mainTextureScale.y), ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(Shader, _uvOffset, new SN.Vector2(m.mainTextureOffset.x, m.mainTextureOffset.y), ShaderUniformDataType.Vec2);
    }

    // A place the compiler dropped (the unlit program has no sun) is -1, which raylib skips.
    public void Set(int loc, SN.Vector3 v) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, int v) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
    public void Set(int loc, float v) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);

    public void Unload()
    {
        if (Valid) Raylib_cs.Raylib.UnloadShader(Shader);
    }
}
