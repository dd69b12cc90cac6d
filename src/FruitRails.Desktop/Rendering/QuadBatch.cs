using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace FruitRails.Desktop.Rendering;

/// <summary>
/// Collects textured, coloured quads in world space and draws them in as few calls as possible: a call happens
/// only when the texture, blend or stencil state changes, or the buffer is full. Vertices carry the full affine
/// transform (skew included), which SpriteBatch cannot. Also the text renderer FontStashSharp draws through.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;

    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private readonly BasicEffect _effect;
    private readonly AlphaTestEffect _maskEffect;
    private readonly HashSet<Texture2D> _used = new(ReferenceEqualityComparer.Instance);
    private Texture2D? _texture;
    private BlendState _blend = BlendState.AlphaBlend;
    private DepthStencilState _stencil = DepthStencilState.None;
    private bool _maskPass;
    private bool _clipped;
    private int _quads;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4;
            int i = q * 6;
            _indices[i] = (short)v;
            _indices[i + 1] = (short)(v + 1);
            _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)(v + 1);
            _indices[i + 4] = (short)(v + 3);
            _indices[i + 5] = (short)(v + 2);
        }
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _maskEffect = new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.Greater };
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Draw calls since <see cref="ResetStats"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Times the texture changed between quads since <see cref="ResetStats"/> (the first texture counts).</summary>
    public int TextureSwitches { get; private set; }

    public int Quads { get; private set; }

    /// <summary>Distinct textures (atlas pages) drawn from since <see cref="ResetStats"/>.</summary>
    public int TexturesUsed => _used.Count;

    /// <summary>World (x, y, 0) to clip space; vertices are written in world units.</summary>
    public Matrix Projection
    {
        get => _effect.Projection;
        set
        {
            Flush();
            _effect.Projection = value;
            _maskEffect.Projection = value;
        }
    }

    /// <summary>The window pixels the clipped quads stay inside (the design field).</summary>
    public Rectangle ClipRectangle { get; set; }

    /// <summary>Whether the following quads are cut to <see cref="ClipRectangle"/>; a change flushes what is pending.</summary>
    public bool Clipped
    {
        get => _clipped;
        set
        {
            if (value != _clipped)
            {
                Flush();
                _clipped = value;
            }
        }
    }

    public void ResetStats()
    {
        DrawCalls = 0;
        TextureSwitches = 0;
        Quads = 0;
        _used.Clear();
    }

    /// <summary>Sets how the following quads blend and meet the stencil; a change flushes what is pending.</summary>
    public void SetState(BlendState blend, DepthStencilState stencil, bool maskPass = false, float alphaCutoff = 0f)
    {
        if (ReferenceEquals(blend, _blend) && ReferenceEquals(stencil, _stencil) && maskPass == _maskPass
            && (!maskPass || _maskEffect.ReferenceAlpha == ToReference(alphaCutoff)))
        {
            return;
        }
        Flush();
        _blend = blend;
        _stencil = stencil;
        _maskPass = maskPass;
        _maskEffect.ReferenceAlpha = ToReference(alphaCutoff);
    }

    /// <summary>Reserves a quad for <paramref name="texture"/> and answers where to write its four vertices.</summary>
    public Span<VertexPositionColorTexture> Next(Texture2D texture)
    {
        if (!ReferenceEquals(texture, _texture))
        {
            Flush();
            _texture = texture;
            TextureSwitches++;
            _used.Add(texture);
        }
        else if (_quads == MaxQuads)
        {
            Flush();
        }
        Quads++;
        return _vertices.AsSpan(_quads++ * 4, 4);
    }

    /// <summary>
    /// A quad covering local (x0, y0)–(x1, y1) carried by a 2D affine matrix (m11, m12 | m21, m22 | dx, dy),
    /// textured with the uv rectangle (u0, v0 at the top-left of the picture).
    /// </summary>
    public void Draw(Texture2D texture, float x0, float y0, float x1, float y1,
        float m11, float m12, float m21, float m22, float dx, float dy,
        float u0, float v0, float u1, float v1, Color color)
    {
        Span<VertexPositionColorTexture> v = Next(texture);
        // order: top-left, top-right, bottom-left, bottom-right (world y up: top is y1)
        v[0] = new VertexPositionColorTexture(new Vector3((x0 * m11) + (y1 * m21) + dx, (x0 * m12) + (y1 * m22) + dy, 0), color, new Vector2(u0, v0));
        v[1] = new VertexPositionColorTexture(new Vector3((x1 * m11) + (y1 * m21) + dx, (x1 * m12) + (y1 * m22) + dy, 0), color, new Vector2(u1, v0));
        v[2] = new VertexPositionColorTexture(new Vector3((x0 * m11) + (y0 * m21) + dx, (x0 * m12) + (y0 * m22) + dy, 0), color, new Vector2(u0, v1));
        v[3] = new VertexPositionColorTexture(new Vector3((x1 * m11) + (y0 * m21) + dx, (x1 * m12) + (y0 * m22) + dy, 0), color, new Vector2(u1, v1));
    }

    /// <summary>FontStashSharp hands glyph quads in its own space; <see cref="GlyphTransform"/> carries them to the world.</summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Span<VertexPositionColorTexture> v = Next(texture);
        v[0] = Carry(topLeft);
        v[1] = Carry(topRight);
        v[2] = Carry(bottomLeft);
        v[3] = Carry(bottomRight);
    }

    /// <summary>Glyph space (pixels, y down) to world, set before each piece of text.</summary>
    public System.Numerics.Matrix3x2 GlyphTransform { get; set; } = System.Numerics.Matrix3x2.Identity;

    public void Flush()
    {
        if (_quads == 0 || _texture is null)
        {
            _quads = 0;
            return;
        }
        GraphicsDevice device = GraphicsDevice;
        device.BlendState = _maskPass ? NoColour : _blend;
        device.DepthStencilState = _stencil;
        device.RasterizerState = _clipped ? ScissorCullNone : RasterizerState.CullNone;
        if (_clipped)
        {
            device.ScissorRectangle = ClipRectangle;
        }
        device.SamplerStates[0] = SamplerState.LinearClamp;
        Effect effect;
        if (_maskPass)
        {
            _maskEffect.Texture = _texture;
            effect = _maskEffect;
        }
        else
        {
            _effect.Texture = _texture;
            effect = _effect;
        }
        foreach (EffectPass pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        }
        DrawCalls++;
        _quads = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _maskEffect.Dispose();
    }

    private static readonly RasterizerState ScissorCullNone = new() { CullMode = CullMode.None, ScissorTestEnable = true, Name = "ScissorCullNone" };

    private static readonly BlendState NoColour = new() { ColorWriteChannels = ColorWriteChannels.None, Name = "NoColour" };

    private static int ToReference(float cutoff) => Math.Clamp((int)MathF.Round(cutoff * 255f), 0, 254);

    private VertexPositionColorTexture Carry(in VertexPositionColorTexture v)
    {
        System.Numerics.Vector2 p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(v.Position.X, v.Position.Y), GlyphTransform);
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), v.Color, v.TextureCoordinate);
    }
}
