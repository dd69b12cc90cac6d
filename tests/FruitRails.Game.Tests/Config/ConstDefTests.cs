/*
 * Checks that the settable values of ConstDef belong to a runtime and not to the whole process,
 * and that its stored key and format strings keep their exact form. The first test runs two hosts
 * on two threads at once; the others work on the test's own thread. ValueText does the formatting,
 * and its output must not follow the culture of the thread.
 */
using FruitRails.Engine.Hosting;
using FruitRails.Game.Config;
using Xunit;

namespace FruitRails.Game.Tests.Config;

public class ConstDefTests
{
    [Fact]
    public void Runtimes_on_two_threads_play_their_own_edition_and_platform_side_by_side()
    {
        // Holds both threads until each has set its values. Without it one thread could finish
        // before the other begins, and values shared by both would go unnoticed.
        using var bothSet = new Barrier(2);
        var seen = new (bool Mainland, bool Us, PhonePlatform Platform)[2];
        Thread[] threads = [.. Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            // The host is created on the thread that uses it, before ConstDef is touched, so the
            // values set next go to this runtime.
            using var host = new HeadlessHost();
            bool mainland = i == 0;
            (ConstDef._VERSION_MAINLAND_, ConstDef._VERSION_US_) = (mainland, !mainland);
            ConstDef.platformId = mainland ? PhonePlatform.EYingYongBao : PhonePlatform.EAmazon;
            bothSet.SignalAndWait();
            host.Step();
            // Each thread writes only its own element, and the array is read after both joins, so
            // no lock is needed.
            seen[i] = (ConstDef._VERSION_MAINLAND_, ConstDef._VERSION_US_, ConstDef.platformId);
        }))];
        foreach (Thread thread in threads)
        {
            thread.Start();
        }
        foreach (Thread thread in threads)
        {
            thread.Join();
        }

        Assert.Equal((true, false, PhonePlatform.EYingYongBao), seen[0]);
        Assert.Equal((false, true, PhonePlatform.EAmazon), seen[1]);
        // a new runtime starts from the defaults, whatever another set
        using var fresh = new HeadlessHost();
        Assert.Equal((false, true, PhonePlatform.EZivu), (ConstDef._VERSION_MAINLAND_, ConstDef._VERSION_US_, ConstDef.platformId));
    }

    [Fact]
    public void A_sound_switch_stored_under_the_two_f_spelling_is_not_found_and_sound_stays_on()
    {
        using var host = new HeadlessHost();
        host.Runtime.Preferences.SetInt("switch_sound_effect", 0);

        // The key in ConstDef differs from the one stored above, so the lookup finds nothing and
        // returns the fallback 1. Changing the constant would make it find other stored entries.
        Assert.Equal(1, host.Runtime.Preferences.GetInt(ConstDef.SWITCH_SOUND_EFFECT, 1));
    }

    [Fact]
    public void Format_strings_fill_numbers_in_shortest_invariant_form_whatever_the_culture()
    {
        // German writes 0.43 as "0,43", which the level parsers reject. The old culture is put
        // back in the finally block because the thread may go on to run other tests.
        var previous = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal("0.43_-0.57", ValueText.Format(ConstDef.FORMAT_GUN_POS, 0.43f, -0.57f));
            Assert.Equal("-90", ValueText.Format(ConstDef.FORMAT_GUN_ROT, -90f));
            Assert.Equal("_CS_41_2_13_", ValueText.Format(ConstDef.FORMAT_IMG_PATH_NAME_WITH_SUFFIX, 41, 2, 13));
            Assert.Equal("得1500分", ValueText.Format(ConstDef.FORMAT_GOAL_SCORE, 1500));
            Assert.Equal("0.9_0.9_1", ValueText.Vector3(new System.Numerics.Vector3(0.9f, 0.9f, 1f)));
            // A quarter turn about z gives sin 45° for z and cos 45° for w, both 0.70710677 as the
            // shortest text that reads back to the same float.
            Assert.Equal("0_0_0.70710677_0.70710677",
                ValueText.Quaternion(System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.PI / 2)));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }
}
