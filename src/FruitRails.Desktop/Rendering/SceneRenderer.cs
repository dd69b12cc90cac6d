/*
 * Turns one frame of the engine's data into batched quads on the window. Draw clears the window,
 * points the batch at the camera's view, rebuilds the render list and walks it in order, passing
 * items by kind to a method that sets blend and stencil state first and writes quads second. The
 * order matters because QuadBatch holds quads back and draws them under the state in force when it
 * flushes. Two fields carry context between those methods: the set of masks now in the stencil,
 * and the camera that text needs for its pixel size.
 */
using System.Numerics;
using FruitRails.Desktop.Fonts;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = FruitRails.Engine.Rendering.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;

namespace FruitRails.Desktop.Rendering;

/// <summary>
/// Draws what the engine's rendering and interface data say, in their order, inside the letterboxed design field:
/// sprites (full affine transform, tint, flips), sprite masks through the stencil buffer, particles, fragments,
/// interface images and text.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>The bars round the design field.</summary>
    public static readonly XnaColor Letterbox = new(0x2B, 0x34, 0x46);

    /// <summary>
    /// Pixels that survive the alpha test write 1 whatever was there before, so overlapping masks
    /// add up to their union; discarded pixels leave the stencil as it was.
    /// </summary>
    private static readonly DepthStencilState WriteMask = new()
    {
        DepthBufferEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Always,
        StencilPass = StencilOperation.Replace,
        ReferenceStencil = 1,
        Name = "WriteMask",
    };

    /// <summary>
    /// Passes where a mask wrote 1. Keep leaves the stencil unchanged, so the sprites that follow
    /// can test against the same masks.
    /// </summary>
    private static readonly DepthStencilState InsideMask = new()
    {
        DepthBufferEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Equal,
        StencilPass = StencilOperation.Keep,
        ReferenceStencil = 1,
        Name = "InsideMask",
    };

    /// <summary>
    /// Passes where the stencil still holds the cleared 0. With no mask acting, such sprites show
    /// whole, while those using InsideMask vanish.
    /// </summary>
    private static readonly DepthStencilState OutsideMask = new()
    {
        DepthBufferEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.NotEqual,
        StencilPass = StencilOperation.Keep,
        ReferenceStencil = 1,
        Name = "OutsideMask",
    };

    /// <summary>
    /// The source factor is One and not the source alpha because colours arrive premultiplied: a
    /// white texel tinted at alpha 0.5 is already 0.5 and adds just that.
    /// </summary>
    private static readonly BlendState Additive = new()
    {
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
        Name = "PremultipliedAdditive",
    };

    private readonly GraphicsDevice _device;
    private readonly QuadBatch _batch;
    private readonly TextureCache _textures;
    private readonly FontService _fonts;
    /// <summary>
    /// PrepareMasks reads the masks from this list, so Build has to run before any sprite is drawn.
    /// </summary>
    private readonly RenderList _list = new();
    /// <summary>
    /// Bit i set means mask i of the current list is drawn in the stencil. It must change together
    /// with the stencil itself, or sprites would be tested against the wrong masks.
    /// </summary>
    private ulong _stencilMasks;
    /// <summary>
    /// Null until Draw has set it; DrawText relies on it being there.
    /// </summary>
    private Camera? _camera;

    public SceneRenderer(GraphicsDevice device, FontService fonts)
    {
        _device = device;
        _fonts = fonts;
        _batch = new QuadBatch(device);
        _textures = new TextureCache(device);
    }

    public int DrawCalls => _batch.DrawCalls;

    public int TextureSwitches => _batch.TextureSwitches;

    public int Quads => _batch.Quads;

    public int TexturesUsed => _batch.TexturesUsed;

    public int Items => _list.Count;

    internal QuadBatch Batch => _batch;

    internal TextureCache Textures => _textures;

    /// <summary>The sprite particles without one of their own use (the art kit's soft dot, when registered).</summary>
    public Sprite? DefaultParticle { get; set; }

    public void Draw(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Camera camera = runtime.Camera;
        // The viewport covers the whole window, not just the field, because the projection below
        // spans the window and margin-filling items draw outside the field.
        _device.Viewport = new Viewport(0, 0, _device.PresentationParameters.BackBufferWidth, _device.PresentationParameters.BackBufferHeight);
        _device.Clear(Microsoft.Xna.Framework.Graphics.ClearOptions.Target | Microsoft.Xna.Framework.Graphics.ClearOptions.Stencil
            | Microsoft.Xna.Framework.Graphics.ClearOptions.DepthBuffer, Letterbox, 1f, 0);
        // Matches the stencil value 0 just cleared: no masks are present.
        _stencilMasks = 0;
        (Vector2 origin, Vector2 size) = camera.Viewport;
        // Edges are rounded, not the size, so the rectangle ends on the pixel nearest the true
        // edge: origin 10.4 and size 100.4 give 10 to 111, where a rounded size would stop at 110.
        int x0 = (int)MathF.Round(origin.X);
        int y0 = (int)MathF.Round(origin.Y);
        int x1 = (int)MathF.Round(origin.X + size.X);
        int y1 = (int)MathF.Round(origin.Y + size.Y);
        // A field without area leaves just the cleared window. The statistics and the list are not
        // touched, so they still describe the last frame that got past this point.
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        // the field is drawn clipped to itself, so whatever lies beyond it stays off screen on every window shape;
        // only backdrops and dims that say so reach over the margins to the window's edges
        int width = _device.PresentationParameters.BackBufferWidth;
        int height = _device.PresentationParameters.BackBufferHeight;
        Vector2 topLeft = camera.ScreenToWorld(Vector2.Zero);
        Vector2 bottomRight = camera.ScreenToWorld(new Vector2(width, height));
        _batch.ResetStats();
        _batch.ClipRectangle = new Microsoft.Xna.Framework.Rectangle(x0, y0, x1 - x0, y1 - y0);
        _batch.Projection = XnaMatrix.CreateOrthographicOffCenter(topLeft.X, bottomRight.X, bottomRight.Y, topLeft.Y, -1f, 1f);
        _camera = camera;

        _list.Build(runtime);
        ReadOnlySpan<RenderItem> items = _list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly RenderItem item = ref items[i];
            // Set before the item's quads are written, since a change flushes the earlier ones
            // under their own clipping. Kinds other than sprites and images cannot leave the
            // field.
            _batch.Clipped = item.Kind switch
            {
                RenderItemKind.Sprite => !item.AsSprite.FillsMargins,
                RenderItemKind.Image => !item.AsImage.FillsMargins,
                _ => true,
            };
            switch (item.Kind)
            {
                case RenderItemKind.Sprite:
                    DrawSprite(item.AsSprite);
                    break;
                case RenderItemKind.Particles:
                    DrawParticles(item.AsParticles);
                    break;
                case RenderItemKind.Fragments:
                    DrawFragments(item.AsFragments);
                    break;
                case RenderItemKind.Image:
                    DrawImage(item.AsImage);
                    break;
                case RenderItemKind.Text:
                    DrawText(item.AsText);
                    break;
                default:
                    break;
            }
        }
        // The last quads have no later state change to push them out.
        _batch.Flush();
        _batch.Clipped = false;
    }

    /// <summary>
    /// Releases what the constructor made; the device and the font service were handed in and stay
    /// with their owner.
    /// </summary>
    public void Dispose()
    {
        _batch.Dispose();
        _textures.Dispose();
    }

    /// <summary>
    /// Alpha is clamped first and then scales the clamped channels, as the blend states here
    /// expect: (1, 0.5, 0) at alpha 0.5 becomes (0.5, 0.25, 0) at 0.5.
    /// </summary>
    internal static XnaColor Premultiply(EngineColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private void DrawSprite(SpriteRenderer r)
    {
        // The renderer must have a sprite by now; there is no check here.
        Sprite s = r.Sprite!;
        DepthStencilState stencil = r.MaskInteraction switch
        {
            SpriteMaskInteraction.VisibleInsideMask => PrepareMasks(r.SortingOrder, InsideMask),
            SpriteMaskInteraction.VisibleOutsideMask => PrepareMasks(r.SortingOrder, OutsideMask),
            _ => DepthStencilState.None,
        };
        // Comes after PrepareMasks, which may leave the batch in its mask-writing state.
        _batch.SetState(r.Material is { Additive: true } ? Additive : BlendState.AlphaBlend, stencil);
        Matrix4x4 m = r.Transform.LocalToWorld;
        Vector2 min = s.LocalMin;
        Vector2 max = s.LocalMax;
        (float u0, float v0, float u1, float v1) = Uv(s.Texture, s.Rect);
        // Mirrors about the local origin, so an off-centre pivot stays put: a box from -1 to 3
        // becomes -3 to 1. Swapping u turns the picture too; either step alone would move it
        // unmirrored or mirror it in the wrong place.
        if (r.FlipX)
        {
            (min.X, max.X) = (-max.X, -min.X);
            (u0, u1) = (u1, u0);
        }
        if (r.FlipY)
        {
            (min.Y, max.Y) = (-max.Y, -min.Y);
            (v0, v1) = (v1, v0);
        }
        _batch.Draw(_textures.Get(s.Texture), min.X, min.Y, max.X, max.Y, m.M11, m.M12, m.M21, m.M22, m.M41, m.M42,
            u0, v0, u1, v1, Premultiply(r.FinalColor));
    }

    /// <summary>Makes the stencil hold exactly the masks that act on this sorting order (redrawn only when that set changes).</summary>
    private DepthStencilState PrepareMasks(int sortingOrder, DepthStencilState test)
    {
        IReadOnlyList<SpriteMask> masks = _list.Masks;
        ulong wanted = 0;
        // A mask's bit is its index, so the 64 bits limit this to the first 64 masks. Masks 0 and
        // 2 acting give binary 101.
        for (int i = 0; i < masks.Count && i < 64; i++)
        {
            if (masks[i].Affects(sortingOrder))
            {
                wanted |= 1UL << i;
            }
        }
        if (wanted != _stencilMasks)
        {
            // Pending sprites were queued against the old stencil and must be drawn before it is
            // cleared.
            _batch.Flush();
            _device.Clear(Microsoft.Xna.Framework.Graphics.ClearOptions.Stencil, XnaColor.Transparent, 1f, 0);
            for (int i = 0; i < masks.Count && i < 64; i++)
            {
                if ((wanted & (1UL << i)) == 0)
                {
                    continue;
                }
                SpriteMask mask = masks[i];
                Sprite s = mask.Sprite!;
                // The mask pass writes no colour. The quad is white, so the texture's own alpha
                // alone is compared with the cutoff.
                _batch.SetState(BlendState.AlphaBlend, WriteMask, maskPass: true, alphaCutoff: mask.AlphaCutoff);
                Matrix4x4 m = mask.Transform.LocalToWorld;
                (float u0, float v0, float u1, float v1) = Uv(s.Texture, s.Rect);
                _batch.Draw(_textures.Get(s.Texture), s.LocalMin.X, s.LocalMin.Y, s.LocalMax.X, s.LocalMax.Y,
                    m.M11, m.M12, m.M21, m.M22, m.M41, m.M42, u0, v0, u1, v1, XnaColor.White);
            }
            _batch.Flush();
            _stencilMasks = wanted;
        }
        return test;
    }

    private void DrawParticles(ParticleEffect fx)
    {
        _batch.SetState(fx.Additive ? Additive : BlendState.AlphaBlend, DepthStencilState.None);
        // Falls back from the effect's own sprite to the default one, then to a plain white pixel
        // whose full uv range gives solid squares.
        Sprite? sprite = fx.Sprite ?? DefaultParticle;
        Texture2D texture = sprite is null ? _textures.White : _textures.Get(sprite.Texture);
        (float u0, float v0, float u1, float v1) = sprite is null ? (0f, 0f, 1f, 1f) : Uv(sprite.Texture, sprite.Rect);
        ReadOnlySpan<Particle> particles = fx.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly Particle p = ref particles[i];
            float half = p.Size / 2f;
            float rad = p.Angle * (MathF.PI / 180f);
            float c = MathF.Cos(rad);
            float s = MathF.Sin(rad);
            // Rotates about the particle's centre, anticlockwise with y up: at 90 degrees, c is 0
            // and s is 1, so the point (half, 0) lands on (0, half).
            _batch.Draw(texture, -half, -half, half, half, c, s, -s, c, p.Position.X, p.Position.Y, u0, v0, u1, v1, Premultiply(p.Color));
        }
    }

    private void DrawFragments(FragmentExplosion fx)
    {
        if (fx.Sprite is not { } sprite)
        {
            return;
        }
        _batch.SetState(BlendState.AlphaBlend, DepthStencilState.None);
        Texture2D texture = _textures.Get(sprite.Texture);
        ReadOnlySpan<Fragment> fragments = fx.Fragments;
        for (int i = 0; i < fragments.Length; i++)
        {
            ref readonly Fragment f = ref fragments[i];
            (float u0, float v0, float u1, float v1) = Uv(sprite.Texture, f.Source);
            float rad = f.Angle * (MathF.PI / 180f);
            float c = MathF.Cos(rad);
            float s = MathF.Sin(rad);
            Vector2 half = f.Size / 2f;
            // The fragment's fade scales alpha before premultiplying, so colour dims with it: 0.8
            // times 0.5 gives 0.4.
            _batch.Draw(texture, -half.X, -half.Y, half.X, half.Y, c, s, -s, c, f.Position.X, f.Position.Y,
                u0, v0, u1, v1, Premultiply(fx.Color with { A = fx.Color.A * f.Alpha }));
        }
    }

    private void DrawImage(Image image)
    {
        Sprite s = image.Sprite!;
        _batch.SetState(BlendState.AlphaBlend, DepthStencilState.None);
        Matrix4x4 m = image.Transform.LocalToWorld;
        Vector2 min = image.LocalMin;
        Vector2 max = image.LocalMax;
        if (image.PreserveAspect && image.Rect is not null)
        {
            // fit the sprite's shape inside the rectangle, centred
            Vector2 box = max - min;
            Vector2 natural = s.WorldSize;
            // The tighter side decides: a 4×2 box and a 1×1 sprite give k = 2, hence a 2×2
            // picture.
            float k = MathF.Min(box.X / natural.X, box.Y / natural.Y);
            Vector2 centre = (min + max) / 2f;
            min = centre - (natural * k / 2f);
            max = centre + (natural * k / 2f);
        }
        (float u0, float v0, float u1, float v1) = Uv(s.Texture, s.Rect);
        _batch.Draw(_textures.Get(s.Texture), min.X, min.Y, max.X, max.Y, m.M11, m.M12, m.M21, m.M22, m.M41, m.M42,
            u0, v0, u1, v1, Premultiply(image.DrawColor));
    }

    private void DrawText(Text text)
    {
        _batch.SetState(BlendState.AlphaBlend, DepthStencilState.None);
        TextLayout layout = text.Layout();
        Matrix4x4 m = text.Transform.LocalToWorld;
        var world = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        // glyphs are rastered at the size they take on screen, one glyph pixel to one screen pixel
        float ppu = PixelsPerUnit(text, _camera!);
        // A transform that flattens the text to no area gives 0, which would make the division
        // below infinite.
        if (ppu <= 0f)
        {
            return;
        }
        float px = GlyphPixels(text.DrawnFontSize, ppu);
        // Local units per glyph pixel. With camera scale 50 and text scale 2, ppu is 100 and k is
        // 0.01; the text's transform doubles that to 0.02 world units, which is one screen pixel.
        float k = 1f / ppu;
        // Turned, skewed or mirrored text is not snapped and stays exactly where its transform
        // puts it.
        bool upright = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && m.M11 > 0f && m.M22 > 0f;
        float alpha = text.EffectiveAlpha;
        XnaColor outline = Premultiply(text.OutlineColor with { A = text.OutlineColor.A * alpha });
        float outlinePx = text.OutlineWidth * ppu;
        IReadOnlyList<TextRun> runs = layout.Runs;
        IReadOnlyList<TextSpanLayout> spans = layout.Spans;
        for (int i = 0; i < spans.Count; i++)
        {
            TextSpanLayout span = spans[i];
            TextRun run = runs[span.RunIndex];
            // A run's own colour has not been faded yet, so the text's alpha is applied here;
            // DrawColor is used as it stands.
            EngineColor colour = run.Color is { } own ? own with { A = own.A * alpha } : text.DrawColor;
            // The leftmost matrix acts first: glyph pixels shrink to local units with y turned
            // upward, move to the span's top-left corner, then follow the text's transform.
            Matrix3x2 glyphToWorld = Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(span.Min.X, span.Max.Y) * world;
            if (upright)
            {
                // land the line's origin on a whole screen pixel so glyphs are not smeared by filtering
                Vector2 origin = glyphToWorld.Translation;
                Vector2 screen = _camera!.WorldToScreen(origin);
                // Moves the line by at most half a pixel on each axis: screen (100.4, 50.7)
                // becomes (100, 51).
                Vector2 snapped = _camera.ScreenToWorld(new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y)));
                glyphToWorld.Translation = snapped;
            }
            _fonts.Draw(_batch, span.Text, glyphToWorld, px, text.Bold || run.Bold, Premultiply(colour), outlinePx, outline);
        }
    }

    /// <summary>The pixel size glyphs of <paramref name="fontSize"/> world units are rastered at, at <paramref name="pixelsPerUnit"/>.</summary>
    internal static float GlyphPixels(float fontSize, float pixelsPerUnit) => Math.Clamp(MathF.Round(fontSize * pixelsPerUnit), 4f, 256f);

    /// <summary>Screen pixels per world unit for the text: the camera's scale times the text's own.</summary>
    internal static float PixelsPerUnit(Text text, Camera camera)
    {
        Matrix4x4 m = text.Transform.LocalToWorld;
        // The root of the determinant is the mean scale by area: rotation does not alter it,
        // scales of 2 and 8 give 4, and the absolute value admits mirrored text.
        return camera.Scale * MathF.Sqrt(MathF.Abs((m.M11 * m.M22) - (m.M12 * m.M21)));
    }

    private static (float U0, float V0, float U1, float V1) Uv(TextureData texture, PixelRect rect)
    {
        // Divides by the data's stored size, not the uploaded texture's, so the result also holds
        // when a smaller mip level was uploaded: pixels 50 to 100 of 200 give 0.25 to 0.5.
        float iw = 1f / texture.Width;
        float ih = 1f / texture.Height;
        return (rect.X * iw, rect.Y * ih, rect.Right * iw, rect.Bottom * ih);
    }
}
