using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;

namespace FruitRails.Game.Hud;

/// <summary>Opens the web address of a link the player clicks in a rich text (the link's identifier is the address).</summary>
public sealed class LinkHandler : Component, IPointerClickHandler
{
    public Text? mLinkText;

    public override void Start()
    {
        if (mLinkText is not null)
        {
            mLinkText.Color = new Color(0f, 0f, 0f, 1f);
            mLinkText.RichText = true;
            mLinkText.RaycastTarget = true;
        }
    }

    /// <summary>The link identifier under a screen point (pixels), or null.</summary>
    public string? LinkUnder(Vector2 screen) => mLinkText?.LinkAt(Runtime.Camera.ScreenToWorld(screen));

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (LinkUnder(eventData.ScreenPosition) is { } link)
        {
            Runtime.Service(() => new UrlOpener()).Open(Runtime, link);
        }
    }
}
