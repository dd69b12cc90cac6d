using FruitRails.Engine;

namespace FruitRails.Game.Hud;

/// <summary>The platform's web address opener, per runtime. The desktop host sets <see cref="Opener"/>; headless it only records.</summary>
public sealed class UrlOpener
{
    private readonly List<string> _opened = [];

    /// <summary>Opens an address on the platform; null keeps the address in <see cref="Opened"/> only.</summary>
    public Action<string>? Opener { get; set; }

    public IReadOnlyList<string> Opened => _opened;

    public void Open(Runtime runtime, string url)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Log.Info("LinkHandler: open " + url);
        _opened.Add(url);
        Opener?.Invoke(url);
    }
}
