namespace FruitRails.Desktop.Input;

/// <summary>What an input script asks of the window besides input.</summary>
internal interface IScriptHost
{
    void Resize(int width, int height);

    void Screenshot(string path);

    void Quit();
}
