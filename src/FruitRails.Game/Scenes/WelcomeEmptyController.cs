using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;

namespace FruitRails.Game.Scenes;

/// <summary>The first scene's controller: records the device's region, chooses the edition and loads its welcome scene.</summary>
public sealed class WelcomeEmptyController : Component
{
    public override void Start()
    {
        DeviceRegion region = DeviceRegion.For(Runtime);
        Runtime.Log.Info("Country Code: " + region.Code);
        Runtime.Preferences.SetString(ConstDef.CFG_COUNTRY_CODE, region.Code);
        Runtime.Log.Info("Country Name: " + region.EnglishName);
        chooseEdition(region.Code, ConstDef.platformId);
        Runtime.Scenes.LoadScene(ConstDef._VERSION_MAINLAND_ ? ConstDef.SCENE_WELCOME_ZH : ConstDef.SCENE_WELCOME_EN);
    }

    /// <summary>The English editions outside China on the two overseas stores; the mainland edition everywhere else.</summary>
    public static void chooseEdition(string countryCode, PhonePlatform platform)
    {
        GameEdition.CurrentToChange.Choose(countryCode != "CN" && IsOverseasStore(platform));
    }

    /// <summary>The stores whose builds log in as guest and may run the English editions.</summary>
    public static bool IsOverseasStore(PhonePlatform platform) => platform is PhonePlatform.EAmazon or PhonePlatform.EAptoid;
}
