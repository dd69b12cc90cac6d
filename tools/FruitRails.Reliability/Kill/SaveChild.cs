using System.Globalization;

namespace FruitRails.Reliability.Kill;

/// <summary>
/// The process the harness kills: loads the file, reports "R g", then saves generation after generation, reporting
/// "S g" before each save starts and "D g" after it returned, until it is killed.
/// </summary>
public static class SaveChild
{
    public static int Run(FileKind kind, string folder)
    {
        // A first save compiles the serializer and cipher paths; done aside, so kills land among warm saves.
        using (SavedFile warm = SavedFile.Open(kind, Path.Combine(folder, "warm-up")))
        {
            warm.Save(1);
            warm.Load();
        }
        using SavedFile file = SavedFile.Open(kind, folder);
        int generation = file.Load();
        TextWriter output = Console.Out;
        output.WriteLine("R " + generation.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            generation++;
            output.WriteLine("S " + generation.ToString(CultureInfo.InvariantCulture));
            file.Save(generation);
            output.WriteLine("D " + generation.ToString(CultureInfo.InvariantCulture));
        }
    }
}
