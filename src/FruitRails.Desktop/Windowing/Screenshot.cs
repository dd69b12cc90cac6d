/*
 * Reads the back buffer into memory, uploads it to a temporary texture and encodes that as a PNG,
 * creating the target folder first and answering the absolute path.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace FruitRails.Desktop.Windowing;

/// <summary>Writes what the back buffer holds as an opaque PNG.</summary>
internal static class Screenshot
{
    public static string Save(GraphicsDevice device, string path)
    {
        ArgumentNullException.ThrowIfNull(device);
        int w = device.PresentationParameters.BackBufferWidth;
        int h = device.PresentationParameters.BackBufferHeight;
        var pixels = new Color[w * h];
        device.GetBackBufferData(pixels);
        for (int i = 0; i < pixels.Length; i++)
        {
            // Alpha left over from drawing would otherwise show as transparency in the picture.
            pixels[i].A = 255;
        }
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        // Encoding into a neighbouring file and renaming it once closed keeps an earlier picture
        // intact if encoding throws.
        string temp = full + ".tmp";
        using (FileStream stream = File.Create(temp))
        {
            texture.SaveAsPng(stream, w, h);
        }
        File.Move(temp, full, overwrite: true);
        return full;
    }
}
