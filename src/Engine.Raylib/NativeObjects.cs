using System.Numerics;

namespace PuzzleIsland.Engine.Raylib;

/// <summary>The device's copy of a texture: a GL texture id (and the framebuffer of a render texture).</summary>
internal sealed class NativeTexture
{
    public uint id;
    public uint framebuffer;
    public Raylib_cs.RenderTexture2D renderTexture;
    public int width;
    public int height;
    public int version = -1;
    public FilterMode filter = (FilterMode)(-1);
    public WrapMode wrap = (WrapMode)(-1);
}

/// <summary>A compiled program with its uniform locations by property id and the defaults written in its source.</summary>
internal sealed class NativeShader
{
    public Raylib_cs.Shader shader;
    public readonly Dictionary<int, int> locations = new();
    public readonly Dictionary<int, int> samplerUnits = new();
    public readonly List<(int Location, UniformKind Kind, Vector4 Value)> defaults = new();
    public int texelSizeLocation = -1;
    public int screenParamsLocation = -1;
    public int colorLocation = -1;
    public int nextUnit = 1;
}

internal enum UniformKind
{
    Float,
    Vec2,
    Vec3,
    Vec4,
    Int,
}
