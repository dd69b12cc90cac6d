using FruitRails.Engine.Randomness;
using FruitRails.Game.Config;

namespace FruitRails.Game.Endless;

/// <summary>
/// Lays the waves of an endless run: a pure function of the run's seed and the wave number. Each wave takes one to
/// three of the late levels' chains in distinct slots; every wave is faster (rail speed up, production spacing
/// down) and lets one more special category onto the rails.
/// </summary>
public sealed class EndlessWaves
{
    /// <summary>Weapon layout kinds (category − 6) in the order the waves add them: stone, bomb, slow-down, speed-up, bonus, hide-and-show, jelly, tool.</summary>
    public static readonly int[] SpecialKinds = [6, 1, 2, 3, 4, 5, 7, 8];

    /// <summary>Where the late levels stand a fixed gun (levels 56 and 57, at the bottom edge).</summary>
    public const float GunX = 0.53f;

    public const float GunY = -4.55f;

    /// <summary>The gun turns toward each press.</summary>
    public const ConfigOperator.EGunMotionType GunMotion = ConfigOperator.EGunMotionType.EExactlyShot;

    private const float BaseSpeed = 0.6f;
    private const float SpeedStep = 0.1f;
    private const float MaxSpeed = 2.4f;
    private const int BaseSpacing = 4;
    private const int FragmentLength = 30;
    private const int PileRoom = 12;

    private readonly IReadOnlyList<EndlessChain> _chains;
    private readonly ulong _seed;

    public EndlessWaves(IReadOnlyList<EndlessChain> chains, ulong seed)
    {
        ArgumentNullException.ThrowIfNull(chains);
        _chains = chains;
        _seed = seed;
    }

    /// <summary>Fruits to break to end wave <paramref name="number"/>.</summary>
    public static int QuotaOf(int number) => 24 + (2 * (number - 1));

    /// <summary>Rail speed of wave <paramref name="number"/> in world units per second.</summary>
    public static float SpeedOf(int number) => Math.Min(MaxSpeed, BaseSpeed * (1f + (SpeedStep * (number - 1))));

    /// <summary>Control points between two productions in wave <paramref name="number"/>.</summary>
    public static int SpacingOf(int number) => Math.Max(1, BaseSpacing - ((number - 1) / 2));

    /// <summary>How many special kinds wave <paramref name="number"/> lets on: none in the first, then one more per wave.</summary>
    public static int SpecialCountOf(int number) => Math.Clamp(number - 1, 0, SpecialKinds.Length);

    public EndlessWave Wave(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        // each wave its own stream, so a wave is the same whatever was played before it
        var random = new SeededRandom(_seed ^ (0x9E3779B97F4A7C15UL * (ulong)number));
        int count = 1 + random.Next(0, Math.Min(EndlessChains.SlotCount, 1 + ((number - 1) / 3)));
        var slots = new List<int> { 0, 1, 2 };
        var picked = new List<EndlessChain>();
        for (int i = 0; i < count; i++)
        {
            int slot = slots[random.Next(0, slots.Count)];
            slots.Remove(slot);
            EndlessChain[] options = [.. _chains.Where(c => c.Slot == slot)];
            picked.Add(options[random.Next(0, options.Length)]);
        }
        picked.Sort((a, b) => a.Slot.CompareTo(b.Slot));

        var level = new ConfigOperator.LevelInfoDes(0, true, false, -1, 0, ConstDef.BULLET_INIFINITE, null,
            ValueText.Format(ConstDef.FORMAT_GUN_POS, GunX, GunY), 0);
        level.setStateAndGoal(true, -1, -1, ConstDef.BULLET_INIFINITE, 0);
        level.mGunInfo!.mMotionType = GunMotion;
        level.mGunInfo.mMotionInfo = "";
        int specials = SpecialCountOf(number);
        foreach (EndlessChain chain in picked)
        {
            foreach (ConfigOperator.RailInfo source in chain.Rails)
            {
                ConfigOperator.RailInfo rail = RailCopy.Of(source);
                rail.mIndex = level.mRailInfoList!.Count;
                rail.mRailSpeed = SpeedOf(number);
                rail.mTransformList = [];
                if (rail.mProduceType == ConfigOperator.ERailProduceType.EProduce)
                {
                    if (rail.mEndType == ConfigOperator.ERailEndType.EDerail)
                    {
                        // its fallen fruits stay on its list: under a low cap it stops producing before its pile reaches the flag
                        rail.mOnlineFruitCount = Math.Max(rail.mOnlineFruitCount, PileRoom);
                    }
                    rail.mCtrlCount = SpacingOf(number);
                    rail.mFragmentLength = FragmentLength;
                    rail.mWapenDescription = WeaponLayout(random, specials);
                }
                level.mRailInfoList.Add(rail);
            }
            level.mMaskDecorationList!.AddRange(chain.Decorations);
        }
        level.mRailImageCount = level.mRailInfoList!.Count;
        return new EndlessWave(number, QuotaOf(number), picked, level);
    }

    /// <summary>One slot for each special kind let on, at distinct slots of the rail's layout.</summary>
    private static string WeaponLayout(SeededRandom random, int specials)
    {
        var free = Enumerable.Range(2, FragmentLength - 2).ToList();
        var groups = new List<string>();
        for (int i = 0; i < specials; i++)
        {
            int slot = free[random.Next(0, free.Count)];
            free.Remove(slot);
            groups.Add(ValueText.Format("t{0}s{1}", SpecialKinds[i], slot));
        }
        return string.Join('_', groups);
    }
}
