using System.Numerics;
using Hollowmere.Engine;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>A loaded GLSL program with its material and cached uniform locations.</summary>
sealed class ShaderProgram : IDisposable
{
    readonly Dictionary<string, int> locations = new();

    /// <summary>Programs compiled since the start, for the slow-frame trace.</summary>
    [ProcessWide("a count of shader builds for the frame report")]
    public static int Built { get; private set; }

    public ShaderProgram(string name, string vertex, string fragment)
    {
        Name = name;
        Shader = RL.Raylib.LoadShaderFromMemory(vertex, fragment);
        Built++;
        if (Shader.Id == 0 || Shader.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile (see the GL log above).");
        unsafe
        {
            // Texture slots 3 and 4 are ours; raylib names only the first three.
            Shader.Locs[(int)RL.ShaderLocationIndex.MapRoughness] = RL.Raylib.GetShaderLocation(Shader, "texture3");
            Shader.Locs[(int)RL.ShaderLocationIndex.MapOcclusion] = RL.Raylib.GetShaderLocation(Shader, "texture4");
        }
        Material = RL.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public string Name { get; }
    /// <summary>The renderer's frame whose uniforms the program holds.</summary>
    public long Frame = -1;
    public RL.Shader Shader;
    public RL.Material Material;

    public int Loc(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int loc))
            locations[uniform] = loc = RL.Raylib.GetShaderLocation(Shader, uniform);
        return loc;
    }

    // Most draws repeat most values; skipping unchanged ones saves a native call each.
    readonly Dictionary<int, Vector4> last = new();

    bool Changed(int loc, Vector4 v)
    {
        if (loc < 0) return false;
        if (last.TryGetValue(loc, out var old) && old == v) return false;
        last[loc] = v;
        return true;
    }

    public void Set(string name, float v) { int l = Loc(name); if (Changed(l, new Vector4(v, 0, 0, 0))) RL.Raylib.SetShaderValue(Shader, l, v, RL.ShaderUniformDataType.Float); }
    public void Set(string name, int v) { int l = Loc(name); if (Changed(l, new Vector4(v, 0, 0, 0))) RL.Raylib.SetShaderValue(Shader, l, v, RL.ShaderUniformDataType.Int); }
    public void Set(string name, Vector2 v) { int l = Loc(name); if (Changed(l, new Vector4(v, 0, 0))) RL.Raylib.SetShaderValue(Shader, l, v, RL.ShaderUniformDataType.Vec2); }
    public void Set(string name, Vector3 v) { int l = Loc(name); if (Changed(l, new Vector4(v, 0))) RL.Raylib.SetShaderValue(Shader, l, v, RL.ShaderUniformDataType.Vec3); }
    public void Set(string name, Vector4 v) { int l = Loc(name); if (Changed(l, v)) RL.Raylib.SetShaderValue(Shader, l, v, RL.ShaderUniformDataType.Vec4); }

    /// <summary>Sets a System.Numerics (row-vector) matrix; GLSL gets it in its column-vector form.</summary>
    public void Set(string name, Matrix4x4 rowVector)
    {
        int l = Loc(name);
        if (l >= 0) RL.Raylib.SetShaderValueMatrix(Shader, l, Matrix4x4.Transpose(rowVector));
    }

    public unsafe void SetMap(int slot, RL.Texture2D texture) => Material.Maps[slot].Texture = texture;

    public void Dispose()
    {
        // The material's maps belong to the renderer's caches; only the shader is ours.
        RL.Raylib.UnloadShader(Shader);
    }
}
