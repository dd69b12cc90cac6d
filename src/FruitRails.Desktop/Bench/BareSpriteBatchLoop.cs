/*
 * Draws a scene's sprites, images and labels with one plain SpriteBatch, as a measure for the
 * engine's own draw path. The constructor lets a RenderList collect the scene once and sorts its
 * items into three lists, keeping their order within each. Draw then reads transforms, colours and
 * camera afresh each frame and draws sprites, then images, then labels. Since the lists are fixed,
 * an instance fits only the set of objects that existed when it was made.
 */
using System.Numerics;
using FontStashSharp;
using FruitRails.Desktop.Fonts;
using FruitRails.Desktop.Rendering;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace FruitRails.Desktop.Bench;

/// <summary>
/// The yardstick: one SpriteBatch drawing the same sprites and interface images (same atlas textures, same places,
/// same order, read from their transforms each frame) and the same labels, with none of the engine's collecting,
/// sorting and masking.
/// </summary>
internal sealed class BareSpriteBatchLoop : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly TextureCache _textures;
    private readonly FontService _fonts;
    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<Image> _images = [];
    private readonly List<Text> _texts = [];

    public BareSpriteBatchLoop(GraphicsDevice device, TextureCache textures, FontService fonts, Runtime runtime)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _textures = textures;
        _fonts = fonts;
        // Built once and then dropped, so objects created later are not drawn. The caller makes a
        // new loop after loading a scene.
        var list = new RenderList { Cull = false };
        list.Build(runtime);
        foreach (ref readonly RenderItem item in list.Items)
        {
            if (item.Kind == RenderItemKind.Sprite)
            {
                _sprites.Add(item.AsSprite);
            }
            else if (item.Kind == RenderItemKind.Image)
            {
                _images.Add(item.AsImage);
            }
            else if (item.Kind == RenderItemKind.Text)
            {
                _texts.Add(item.AsText);
            }
        }
    }

    public void Draw(Runtime runtime)
    {
        Camera camera = runtime.Camera;
        _device.Viewport = new Viewport(0, 0, _device.PresentationParameters.BackBufferWidth, _device.PresentationParameters.BackBufferHeight);
        _device.Clear(SceneRenderer.Letterbox);
        float scale = camera.Scale;
        // Deferred keeps the order of the Draw calls, so the lists' order decides what covers
        // what.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (SpriteRenderer r in _sprites)
        {
            Sprite s = r.Sprite!;
            Matrix4x4 m = r.Transform.LocalToWorld;
            Vector2 screen = camera.WorldToScreen(new Vector2(m.M41, m.M42));
            // The matrix's first row is the turned and scaled x axis. Scaled by 2 and turned by 90
            // degrees it is (0, 2): the angle is atan2(2, 0), a quarter turn, and the length below
            // gives the scale 2.
            float angle = MathF.Atan2(m.M12, m.M11);
            var size = new Vector2(MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12)), MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22)));
            // Screen pixels per sprite pixel: a world size of 1, scaled by 2, at camera scale 100
            // and 50 sprite pixels gives 4.
            Vector2 pixels = s.WorldSize * size * scale / s.PixelSize;
            // The pivot is measured from the bottom and the texture from the top: a pivot Y of
            // 0.25 in a 40 pixel high sprite lies 30 pixels down.
            var origin = new XnaVector2(s.Pivot.X * s.Rect.Width, (1f - s.Pivot.Y) * s.Rect.Height);
            Texture2D texture = _textures.Get(s.Texture);
            // A texture uploaded at 512 of 1024 pixels gives 0.5. Rectangle and origin shrink by k
            // and the scale is divided by it, so the size on screen stays the same.
            float k = (float)texture.Width / s.Texture.Width;
            _batch.Draw(texture, new XnaVector2(screen.X, screen.Y), Texels(s, k), SceneRenderer.Premultiply(r.Color), -angle, origin * k,
                new XnaVector2(pixels.X, pixels.Y) / k, SpriteEffects.None, 0f);
        }
        foreach (Image image in _images)
        {
            Sprite s = image.Sprite!;
            Matrix4x4 m = image.Transform.LocalToWorld;
            // Images are placed by the middle of their local box, so the origin passed to Draw is
            // the middle of the sprite's rectangle.
            Vector2 centre = (image.LocalMin + image.LocalMax) / 2f;
            Vector2 screen = camera.WorldToScreen(new Vector2((m.M11 * centre.X) + (m.M21 * centre.Y) + m.M41, (m.M12 * centre.X) + (m.M22 * centre.Y) + m.M42));
            float angle = MathF.Atan2(m.M12, m.M11);
            var size = new Vector2(MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12)), MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22)));
            // The sprite is stretched to the box: 200 local units at scale 0.5 over a 50 pixel
            // wide rectangle gives 2.
            Vector2 pixels = (image.LocalMax - image.LocalMin) * size * scale / new Vector2(s.Rect.Width, s.Rect.Height);
            Texture2D texture = _textures.Get(s.Texture);
            float k = (float)texture.Width / s.Texture.Width;
            _batch.Draw(texture, new XnaVector2(screen.X, screen.Y), Texels(s, k), SceneRenderer.Premultiply(image.DrawColor), -angle,
                new XnaVector2(s.Rect.Width / 2f, s.Rect.Height / 2f) * k, new XnaVector2(pixels.X, pixels.Y) / k, SpriteEffects.None, 0f);
        }
        foreach (Text t in _texts)
        {
            TextLayout layout = t.Layout();
            // Fonts are asked for in whole pixels: size 20 at scale 1.33 is 26.6 and becomes 27.
            float px = MathF.Round(t.FontSize * scale);
            DynamicSpriteFont font = _fonts.Font(true, px);
            foreach (TextSpanLayout span in layout.Spans)
            {
                // Local y points up, so the smallest X and the largest Y make the top left corner,
                // where DrawText begins.
                Vector3 corner = t.Transform.TransformPoint(new Vector3(span.Min.X, span.Max.Y, 0f));
                Vector2 at = camera.WorldToScreen(corner);
                font.DrawText(_batch, span.Text, new XnaVector2(at.X, at.Y), SceneRenderer.Premultiply(t.Color));
            }
        }
        _batch.End();
    }

    /// <summary>
    /// Textures and fonts belong to the caller and outlive this loop.
    /// </summary>
    public void Dispose() => _batch.Dispose();

    /// <summary>The sprite's rectangle in the texels of its texture as uploaded (a window may upload a smaller mip).</summary>
    private static XnaRectangle Texels(Sprite s, float k) =>
        new((int)(s.Rect.X * k), (int)(s.Rect.Y * k), Math.Max(1, (int)(s.Rect.Width * k)), Math.Max(1, (int)(s.Rect.Height * k)));

    internal static XnaColor White => XnaColor.White;
}
