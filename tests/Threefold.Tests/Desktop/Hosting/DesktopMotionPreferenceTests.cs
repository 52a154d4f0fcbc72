/*
 * Checks how GNOME's animation setting is read from a gsettings program, and how the answer
 * reaches the game from a background reading. The tests that run a program write a shell script
 * named gsettings into a temporary folder and pass that folder as the search path, so the real
 * desktop's setting plays no part; they do this on Linux only. The last test runs no program: it
 * gives DesktopMotionPreference.Start a delegate and awaits Reading before it looks at the result.
 */
using System.Diagnostics;
using Threefold.Desktop.Hosting;
using Threefold.Tests.Support;

namespace Threefold.Tests.Desktop.Hosting;

/// <summary>Reading the desktop's animation setting: GNOME's answer through gsettings, never waited for, never loud.</summary>
public class DesktopMotionPreferenceTests
{
    /// <summary>What a stand-in gsettings does, and what the game makes of it.</summary>
    public static TheoryData<string, string, bool?> Answers => new()
    {
        { "animations off", "echo false", true },
        { "animations on", "echo true", false },
        { "an answer it does not know", "echo 'No such key'", null },
        { "a failure", "echo oops >&2; exit 1", null },
        { "nothing said", "true", null },
    };

    /// <summary>
    /// The answer is turned round: enable-animations false means less motion is wanted, so true is
    /// expected. Null means no usable answer, be it unknown text, a failing exit code or no output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void Gnomes_answer_is_read_through_the_gsettings_on_the_path(string _, string script, bool? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var asked = folder.File("asked");
        // The script first writes its arguments to a file, so that the exact question can be
        // checked below, and then acts out the case.
        FakeGsettings(folder, $"echo \"$@\" > '{asked}'\n{script}");

        Assert.Equal(expected, DesktopMotionPreference.GnomeWantsLessMotion(folder.Path, TimeSpan.FromSeconds(20)));
        Assert.Equal("get org.gnome.desktop.interface enable-animations", File.ReadAllText(asked).Trim());
    }

    [Fact]
    public void No_gsettings_on_the_path_asks_for_nothing()
    {
        using var folder = new TempFolder();
        // Written without the right to execute, which the last check of this test relies on.
        File.WriteAllText(folder.File("gsettings"), "not a program");
        // A folder that does not exist and a relative one, joined as a search path; neither may
        // lead to an exception.
        Assert.Null(DesktopMotionPreference.GnomeWantsLessMotion(folder.Path + "/missing" + Path.PathSeparator + "relative/folder", TimeSpan.FromSeconds(1)));
        Assert.Null(DesktopMotionPreference.GnomeWantsLessMotion(null, TimeSpan.FromSeconds(1)));
        // A file by that name that may not be run is no program.
        if (OperatingSystem.IsLinux()) Assert.Null(DesktopMotionPreference.GnomeWantsLessMotion(folder.Path, TimeSpan.FromSeconds(1)));
    }

    /// <summary>A gsettings that hangs is given up on after the patience, and ended.</summary>
    [Fact]
    public void A_gsettings_that_does_not_answer_is_given_up_and_ended()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var pid = folder.File("pid");
        // The shell writes down its own process id, and exec then turns that same process into
        // sleep. Without exec, sleep would be a child under another id, and the check for its end
        // would watch the wrong process.
        FakeGsettings(folder, $"echo $$ > '{pid}'\nexec sleep 60");

        var clock = Stopwatch.StartNew();
        Assert.Null(DesktopMotionPreference.GnomeWantsLessMotion(folder.Path, TimeSpan.FromMilliseconds(500)));
        // Far above the half second of patience, to allow for a slow machine, yet far below the 60
        // seconds the script sleeps.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"waited {clock.Elapsed}");
        var id = int.Parse(File.ReadAllText(pid).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        // The process may take a moment to disappear after the call returns, so its end is polled
        // for.
        Assert.True(SpinWait.SpinUntil(() => !Alive(id), TimeSpan.FromSeconds(10)), "the hanging gsettings was left running");
    }

    /// <summary>Start-up never waits for the answer: it counts as none until it comes, and is in force once it has.</summary>
    [Fact]
    public async Task The_answer_is_read_on_a_thread_of_its_own()
    {
        // Holds the reading back until Set, so the first check is certain to run while there is no
        // answer yet.
        using var answer = new ManualResetEventSlim();
        var preference = DesktopMotionPreference.Start(() =>
        {
            answer.Wait(TimeSpan.FromSeconds(30));
            return true;
        });
        Assert.False(preference.PrefersReducedMotion);
        answer.Set();
        await preference.Reading.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(preference.PrefersReducedMotion);

        // A reading that throws must still let Reading complete without an error, since the await
        // would rethrow it, and counts as no wish for less motion.
        var failing = DesktopMotionPreference.Start(() => throw new InvalidOperationException("no desktop"));
        await failing.Reading.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.False(failing.PrefersReducedMotion);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void FakeGsettings(TempFolder folder, string body)
    {
        var path = folder.File("gsettings");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool Alive(int id)
    {
        try
        {
            // GetProcessById throws ArgumentException when no process with that id is running,
            // which here means it has ended.
            using var process = Process.GetProcessById(id);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
