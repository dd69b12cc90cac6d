using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;

namespace FruitRails.Desktop.Tests.Support;

/// <summary>An input script built in frame order of the events' own choosing (the player sorts them).</summary>
internal sealed class ScriptBuilder(string shots)
{
    private readonly List<(int Frame, int Order, string Line)> _events = [];

    public string Text => string.Join('\n', _events.OrderBy(e => e.Frame).ThenBy(e => e.Order)
        .Select(e => string.Create(CultureInfo.InvariantCulture, $"frame {e.Frame} {e.Line}"))) + "\n";

    /// <summary>A press and its release on the next frame; answers the release's frame.</summary>
    public int Click(int frame, Vector2 world)
    {
        Press(frame, world);
        return frame + 1;
    }

    public void Press(int frame, Vector2 world)
    {
        Add(frame, string.Create(CultureInfo.InvariantCulture, $"press world {world.X} {world.Y}"));
        Add(frame + 1, string.Create(CultureInfo.InvariantCulture, $"release world {world.X} {world.Y}"));
    }

    /// <summary>A key (engine name) or, for a "Pad…" name, a controller button, down on its frame and up on the next.</summary>
    public void Tap(int frame, string key) =>
        Add(frame, key.StartsWith("Pad", StringComparison.Ordinal) ? "pad " + key["Pad".Length..] : "key " + key);

    /// <summary>Steps one after another, <paramref name="gap"/> frames apart; answers the frame after the last.</summary>
    public int Taps(int frame, IEnumerable<string> keys, int gap = 6)
    {
        foreach (string key in keys)
        {
            Tap(frame, key);
            frame += gap;
        }
        return frame;
    }

    public void Line(int frame, string line) => Add(frame, line);

    public void Shot(int frame, string name) => Add(frame, "screenshot " + Path.Combine(shots, name + ".png"));

    public void Quit(int frame) => Add(frame, "quit");

    /// <summary>A loopback port nobody listens on now.</summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private void Add(int frame, string line) => _events.Add((frame, _events.Count, line));
}
