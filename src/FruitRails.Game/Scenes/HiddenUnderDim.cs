using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;

namespace FruitRails.Game.Scenes;

/// <summary>Keeps a picture out of sight while a dialog's dim is up, so nothing of it shows round the dialog's edges.</summary>
public sealed class HiddenUnderDim : Component
{
    public GameObject? Dim { get; set; }

    public Graphic? Picture { get; set; }

    public override void LateUpdate()
    {
        if (Picture is not null)
        {
            Picture.Enabled = Dim is not { ActiveInHierarchy: true };
        }
    }
}
