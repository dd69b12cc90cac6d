/*
 * Tests how GameOptions stores, checks and applies what the player chooses. A restart is played by
 * two hosts, one after the other, on the same data folder: the first writes an option and the
 * second must read it back. Read and Write map the option names of the Changes table to
 * properties, so one test body serves all rows. The other tests write bad values straight into the
 * preferences, past the setters, and check that large text reaches the labels' layout.
 */
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Options;
using Xunit;

namespace FruitRails.Game.Tests.Options;

/// <summary>Every option starts at its default, keeps what the player chose across a restart, and refuses what cannot be.</summary>
public class OptionsStoreTests
{
    /// <summary>
    /// Name, default and chosen value. The chosen value must differ from the default, or the check
    /// after the restart would pass with nothing stored. The effects volume goes to 0, so a stored
    /// zero must not be taken for a missing value.
    /// </summary>
    public static TheoryData<string, object, object> Changes => new()
    {
        { "music volume", 100, 40 },
        { "effects volume", 100, 0 },
        { "game speed", 100, 70 },
        { "aim line", false, true },
        { "reduced motion", false, true },
        { "large text", false, true },
        { "shot binding", ControlBindings.MouseLeft, "MouseRight" },
        { "second shot binding", "Space", "F" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void An_option_starts_at_its_default_and_is_remembered_across_a_restart(string option, object fallback, object chosen)
    {
        // A new folder for each row keeps stored options from leaking between runs, so the default
        // check starts with nothing saved.
        string data = Path.Combine(Path.GetTempPath(), "fruitrails-options-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first host before the second opens the same folder, as
            // closing the game would.
            using (var first = new HeadlessHost(options: new HeadlessOptions { DataFolder = data }))
            {
                GameOptions options = GameOptions.Of(first.Runtime);
                Assert.Equal(fallback, Read(options, option));
                Write(options, option, chosen);
                Assert.Equal(chosen, Read(options, option));
            }

            using var second = new HeadlessHost(options: new HeadlessOptions { DataFolder = data });
            Assert.Equal(chosen, Read(GameOptions.Of(second.Runtime), option));
            if (option == "large text")
            {
                // and it is in effect from the start
                Assert.Equal(GameOptions.LargeTextScale, second.Runtime.UI.TextScale);
            }
        }
        finally
        {
            // The second host is disposed on leaving the try block, before this runs, so the
            // folder is deleted only after both hosts are done with it.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Stored_values_out_of_range_read_as_the_defaults_and_the_back_key_cannot_fire()
    {
        using var host = new HeadlessHost();
        var prefs = host.Runtime.Preferences;
        // Written to the preferences directly, because the setters would refuse such values: 90 is
        // not a speed on offer, and 250 and -5 lie outside 0 to 100.
        prefs.SetInt(GameOptions.KeyGameSpeed, 90);
        prefs.SetInt(GameOptions.KeyMusicVolume, 250);
        prefs.SetInt(GameOptions.KeyEffectsVolume, -5);
        prefs.SetString(GameOptions.KeyShotBinding, "Escape");
        prefs.SetString(GameOptions.KeyShotBinding2, "NoSuchKey");
        GameOptions options = GameOptions.Of(host.Runtime);

        // The speed falls back to its default, so 90 reads as 100. A volume goes to the nearer end
        // of its range instead: 250 reads as 100, and -5 as 0 although the default is 100.
        Assert.Equal((100, 100, 0), (options.GameSpeed, options.MusicVolume, options.EffectsVolume));
        Assert.Equal((ControlBindings.MouseLeft, "Space"), (options.ShotBinding, options.ShotBinding2));
        // Reading replaces a bad stored value quietly, but assigning one throws.
        Assert.Throws<ArgumentException>(() => options.ShotBinding = "Escape");
        // the arrows aim the reticle and Enter presses the focused button: neither can fire
        foreach (string taken in new[] { "Enter", "Left", "Right", "Up", "Down" })
        {
            Assert.Throws<ArgumentException>(() => options.ShotBinding2 = taken);
        }
        // A reserved key that got into the store past the setter must still read as the default.
        prefs.SetString(GameOptions.KeyShotBinding2, "Up");
        Assert.Equal("Space", options.ShotBinding2);
        prefs.SetInt(GameOptions.KeyReticleSpeed, 75);
        // The stored 75 is not accepted as a reticle speed and reads as 100. Rumble was never
        // stored, so true is its default.
        Assert.Equal((100, true), (options.ReticleSpeed, options.Rumble));
        Assert.Throws<ArgumentOutOfRangeException>(() => options.GameSpeed = 50);
        // The refused assignment above must leave the binding as it was.
        Assert.Equal(ControlBindings.MouseLeft, options.ShotBinding);
    }

    [Fact]
    public void Large_text_makes_every_label_larger_but_keeps_an_unwrapped_label_inside_its_box()
    {
        using var host = new HeadlessHost();
        GameObject roomy = host.Runtime.CreateObject("roomy");
        roomy.AddComponent<UIRect>().Size = new Vector2(8f, 1f);
        Text free = roomy.AddComponent<Text>();
        free.Value = "Score";
        free.FontSize = 0.4f;
        free.Wrap = false;
        GameObject tight = host.Runtime.CreateObject("tight");
        tight.AddComponent<UIRect>().Size = new Vector2(2f, 1f);
        Text full = tight.AddComponent<Text>();
        full.Value = "Score 12345";
        full.FontSize = 0.4f;
        full.Wrap = false;
        // Measured before the option changes, as the width that the larger text is compared with.
        float tightWidth = full.Layout().Size.X;

        GameOptions.Of(host.Runtime).LargeText = true;

        Assert.Equal(GameOptions.LargeTextScale, host.Runtime.UI.TextScale);
        // Called for its effect on DrawnFontSize, not for its result: the drawn size is settled
        // when the label is laid out.
        free.Layout();
        // This label has 8 units for a short word, so it gets the full scale without reaching the
        // edge of its box.
        Assert.Equal(0.4f * GameOptions.LargeTextScale, free.DrawnFontSize, 4);
        // a label that already filled its box stays at its own size at least, and never wider than the box
        Assert.InRange(full.Layout().Size.X, tightWidth - 0.001f, MathF.Max(2f, tightWidth) + 0.001f);
        // The upper limit above is the box or the old width, whichever is larger: a label of 1.8
        // may grow to 2, one of 2.3 must stay at 2.3. Its font may not shrink below 0.4 to get
        // there.
        Assert.True(full.DrawnFontSize >= 0.4f);

        GameOptions.Of(host.Runtime).LargeText = false;
        free.Layout();
        Assert.Equal(0.4f, free.DrawnFontSize, 4);
    }

    /// <summary>
    /// Returns the value boxed, so that Assert.Equal can compare numbers, switches and names alike.
    /// An unknown name throws, so a new row in Changes needs an arm here and in Write.
    /// </summary>
    private static object Read(GameOptions o, string option) => option switch
    {
        "music volume" => o.MusicVolume,
        "effects volume" => o.EffectsVolume,
        "game speed" => o.GameSpeed,
        "aim line" => o.AimLine,
        "reduced motion" => o.ReducedMotion,
        "large text" => o.LargeText,
        "shot binding" => o.ShotBinding,
        "second shot binding" => o.ShotBinding2,
        _ => throw new ArgumentOutOfRangeException(nameof(option)),
    };

    /// <summary>
    /// The casts need the exact type: a row that gives a number as anything but int fails here with
    /// an InvalidCastException.
    /// </summary>
    private static void Write(GameOptions o, string option, object value)
    {
        switch (option)
        {
            case "music volume": o.MusicVolume = (int)value; break;
            case "effects volume": o.EffectsVolume = (int)value; break;
            case "game speed": o.GameSpeed = (int)value; break;
            case "aim line": o.AimLine = (bool)value; break;
            case "reduced motion": o.ReducedMotion = (bool)value; break;
            case "large text": o.LargeText = (bool)value; break;
            case "shot binding": o.ShotBinding = (string)value; break;
            case "second shot binding": o.ShotBinding2 = (string)value; break;
            default: throw new ArgumentOutOfRangeException(nameof(option));
        }
    }
}
