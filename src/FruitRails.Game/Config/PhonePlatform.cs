namespace FruitRails.Game.Config;

/// <summary>Store or phone maker a build is made for.</summary>
public enum PhonePlatform
{
    EXiaoMi = 0,
    EYingYongBao = 1,
    EAmazon = 2,
    EAptoid = 3,
    EBaidu = 4,
    EZivu = 5,
    EOppo = 6,
    EHonor = 7,
    EApple = 8,
}
