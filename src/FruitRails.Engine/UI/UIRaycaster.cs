namespace FruitRails.Engine.UI;

/// <summary>Answers the interface elements under a screen point and delivers pointer clicks to buttons. (Being filled in.)</summary>
public sealed class UIRaycaster
{
    private readonly Runtime _runtime;

    internal UIRaycaster(Runtime runtime) => _runtime = runtime;

    internal void ProcessPointer() => _ = _runtime;
}
