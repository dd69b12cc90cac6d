using System.CommandLine;

namespace FruitRails.Catalogue;

/// <summary>The catalogue tool: builds the shipped level file, plays every level with the bot, draws the contact sheet.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        var output = new Option<string?>("--out") { Description = "Where to write the level file (default: the game's preset copy)." };
        var build = new Command("build", "Build the 60 levels and write the enciphered level file.") { output };
        build.SetAction(result =>
        {
            string path = result.GetValue(output) ?? RepoPaths.PresetLevelFile;
            CatalogueBuild.Write(CatalogueData.LoadSheets(), path);
            Console.WriteLine($"Wrote {path}");
            return 0;
        });
        var root = new RootCommand("FruitRails level catalogue") { build };
        return root.Parse(args).Invoke();
    }
}
