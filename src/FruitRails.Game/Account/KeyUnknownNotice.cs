using System.Numerics;
using FruitRails.Engine;
using FruitRails.Game.Hud;

namespace FruitRails.Game.Account;

/// <summary>The selection screen's line telling the player that the server refused this device's key and the progress stays here.</summary>
public static class KeyUnknownNotice
{
    public const string ObjectName = "key_unknown_notice";
    public const string TextEn = "This server does not know this device's key for your profile; your progress is kept on this machine";
    public const string TextZh = "此服务器不认识本设备为你的档案保存的密钥；你的进度仍保存在本机";

    public static readonly Vector2 Position = new(0f, -4.5f);

    public static void Show(Runtime runtime, bool mainland)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Find("Canvas") is not { } canvas || runtime.Find(ObjectName) is not null)
        {
            return;
        }
        // on a card of its own, so the line reads over the meadow
        var size = new Vector2(mainland ? 11.5f : 20.5f, 0.8f);
        HudElements.Picture(runtime, canvas.Transform, ObjectName + "_card", "UI/hud_box", size, Position);
        HudElements.Label(runtime, canvas.Transform, ObjectName, mainland ? TextZh : TextEn, 0.3f, size - new Vector2(0.6f, 0.2f), Position);
    }
}
