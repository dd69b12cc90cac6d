using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.UI;

/// <summary>Keeps at most one of its toggles on (those whose <see cref="Toggle.Group"/> is this).</summary>
public sealed class ToggleGroup : Component
{
    /// <summary>Whether clicking the toggle that is on may turn it off (leaving none on).</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The live toggles of this group (found, not stored, so template copies form their own groups).</summary>
    public IEnumerable<Toggle> Toggles => Runtime.AllComponents.OfType<Toggle>().Where(t => t.Group == this && !t.IsDestroyed);

    public Toggle? ActiveToggle => Toggles.FirstOrDefault(t => t.IsOn);

    internal void TurnOffOthers(Toggle on, bool notify)
    {
        foreach (Toggle t in Toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                if (notify)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
    }
}
