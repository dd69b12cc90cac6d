namespace FruitRails.Desktop.Input;

/// <summary>What an input script asks of the window besides input.</summary>
internal interface IScriptHost
{
    void Resize(int width, int height);

    void Screenshot(string path);

    /// <summary>Appends where this frame's interface pictures land on the window, once it is drawn.</summary>
    void Layout(string path);

    void Quit();

    /// <summary>Writes the process's memory figures under <paramref name="label"/> (a window logs them).</summary>
    void ReportMemory(string label)
    {
    }
}
