using FruitRails.Engine.Net;

namespace FruitRails.Game.Net;

/// <summary>How one POST ended, for senders that act on it (the token, the report time, the upload queue).</summary>
public sealed class PostOutcome
{
    public bool IsDone { get; private set; }

    /// <summary>The engine's success with status exactly 200: the answer went to the success handler.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>0 when no answer came.</summary>
    public long StatusCode { get; private set; }

    /// <summary>The answer's text; empty when none came.</summary>
    public string Text { get; private set; } = "";

    internal void Complete(WebRequest request, bool succeeded)
    {
        StatusCode = request.StatusCode;
        Text = request.Text;
        Succeeded = succeeded;
        IsDone = true;
    }
}
