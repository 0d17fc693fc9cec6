using System.Numerics;
using Raylib_cs;

namespace Tessera.Raylib;

/// <summary>
/// A text's outline in one pass over its glyphs. The outline is the glyphs drawn eight times in its colour,
/// each copy moved one outline width in another direction; copies of one colour blend over each other to
/// that colour with an alpha of 1 - (1 - a1)(1 - a2)..., whatever their order. This shader reads the
/// glyph's coverage at the eight offsets and writes that blend, premultiplied, so that blending it once
/// over the window gives what the eight copies gave, with an eighth of the pixels to fill (a software
/// renderer pays for every one of them). The glyph's quad must reach as far as the offsets do: callers ask
/// <see cref="Reaches"/>.
/// </summary>
internal sealed class OutlineShader : IDisposable
{
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 offsets[8];
        out vec4 finalColor;
        void main()
        {
            float through = 1.0;
            for (int i = 0; i < 8; i++) through *= 1.0 - texture(texture0, fragTexCoord - offsets[i]).a * fragColor.a;
            float alpha = 1.0 - through;
            finalColor = vec4(fragColor.rgb * alpha, alpha);
        }
        """;

    private Shader shader;
    private readonly int offsetsLocation;
    private readonly Vector2[] offsets = new Vector2[8];

    private OutlineShader(Shader shader, int offsetsLocation)
    {
        this.shader = shader;
        this.offsetsLocation = offsetsLocation;
    }

    /// <summary>The shader compiled for the window's GL context; null where it cannot be (then the copies are drawn).</summary>
    public static OutlineShader? TryLoad()
    {
        // The shaders are written for OpenGL 3.3, the version raylib's desktop build asks for.
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return null;
        Shader loaded = Raylib_cs.Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        if (!Raylib_cs.Raylib.IsShaderValid(loaded) || loaded.Id == Rlgl.GetShaderIdDefault()) return null;
        int location = Raylib_cs.Raylib.GetShaderLocation(loaded, "offsets");
        if (location < 0)
        {
            Raylib_cs.Raylib.UnloadShader(loaded);
            return null;
        }
        return new OutlineShader(loaded, location);
    }

    /// <summary>
    /// True when a glyph quad drawn at <paramref name="fontSize"/> reaches far enough for an outline of
    /// <paramref name="width"/> pixels without reading another glyph: the offset, in atlas texels, and
    /// what the filter reads round it at the mipmap levels the size draws from, fit in the face's free reach.
    /// </summary>
    public static bool Reaches(FontFace face, float fontSize, float width)
    {
        if (face.BaseSize <= 0 || fontSize <= 0f) return false;
        float texelsPerPixel = face.BaseSize / fontSize;
        return width * texelsPerPixel + FilterReach(texelsPerPixel) <= face.FreeReach;
    }

    /// <summary>
    /// How far, in level-0 texels, a filtered read can reach from where it is taken: trilinear filtering
    /// with the atlas's half-level bias (<see cref="FontFace"/>) reads the two levels about the level of
    /// detail (rounded up a quarter level for the renderer's own approximation), and a level-L read reaches
    /// one of its texels (2^L) plus half a texel.
    /// </summary>
    internal static float FilterReach(float texelsPerPixel)
    {
        float lod = MathF.Log2(MathF.Max(texelsPerPixel, 1f)) - 0.5f + 0.25f;
        int upper = (int)MathF.Floor(MathF.Max(lod, 0f)) + 1;
        return 1.5f * (1 << upper) + 1f;
    }

    /// <summary>
    /// Starts drawing outlines of <paramref name="width"/> pixels for glyphs drawn at <paramref name="fontSize"/>:
    /// what is drawn until <see cref="End"/> is the glyphs once, in the outline's colour.
    /// </summary>
    public void Begin(FontFace face, float fontSize, float width, ReadOnlySpan<Vector2> directions)
    {
        // The offsets are in the atlas's coordinates: a pixel is BaseSize / fontSize texels.
        float texels = width * face.BaseSize / fontSize;
        var scale = new Vector2(texels / face.Atlas.Width, texels / face.Atlas.Height);
        for (int i = 0; i < offsets.Length; i++) offsets[i] = directions[i] * scale;
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginShaderMode(shader);
        Raylib_cs.Raylib.SetShaderValueV(shader, offsetsLocation, offsets, ShaderUniformDataType.Vec2, offsets.Length);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public static void End()
    {
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (shader.Id != 0) Raylib_cs.Raylib.UnloadShader(shader);
        shader = default;
    }
}
