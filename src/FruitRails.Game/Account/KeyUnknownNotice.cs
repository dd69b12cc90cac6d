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

    public static void Show(Runtime runtime, bool mainland)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Find("Canvas") is not { } canvas || runtime.Find(ObjectName) is not null)
        {
            return;
        }
        HudElements.Label(runtime, canvas.Transform, ObjectName, mainland ? TextZh : TextEn, 0.3f, new Vector2(21f, 0.7f), new Vector2(0f, -4.55f));
    }
}
