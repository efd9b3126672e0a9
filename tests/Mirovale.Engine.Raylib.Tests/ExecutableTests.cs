/*
 * Checks the program's command line in two ways. CommandLineTests calls the parser directly and
 * compares its result or its error text. ExecutableTests starts the built program as a child
 * process and judges it by exit code, output and the files it leaves. ExeStart prepares the
 * process and RunExe runs it to its end, while the signal test handles the process itself because
 * it has to act in the middle of the run. Each run gets its own temporary data folder, deleted
 * afterwards.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Mirovale.Engine.Raylib.Tests;

public class CommandLineTests
{
    /// <summary>
    /// A refused command line gives a null result and a message. Only a part of the message is
    /// compared, so its other wording may change.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "ending in .png")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "cannot be used with --headless")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--fast" }, "unknown option '--fast'")]
    [InlineData(new[] { "--sandbox", "20 Dragons vs 3 Knight" }, "unknown kind 'Dragons'")]
    [InlineData(new[] { "--level", "0" }, "--level needs a positive whole number")]
    [InlineData(new[] { "--level" }, "--level needs a positive whole number")]
    [InlineData(new[] { "--army", "Knight 5 z-2" }, "--army goes with --level")]
    [InlineData(new[] { "--level", "3", "--army", "Knight five z-2" }, "not 'Kind count zDepth'")]
    [InlineData(new[] { "--level", "3", "--army", "Archer 5 z-2" }, "names no soldier template or boss")]
    [InlineData(new[] { "--save-every", "0" }, "--save-every needs a positive whole number")]
    public void Mistakes_are_refused_with_a_reason(string[] args, string reason)
    {
        Assert.Null(Mirovale.CommandLine.Parse(args, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var c = Mirovale.CommandLine.Parse(["--data-dir", "/tmp/x", "--seed", "-7", "--frames", "30", "--screenshot", "out/a.png"], out _)!;
        Assert.Equal(("/tmp/x", -7, 30, "out/a.png", false), (c.DataDir, c.Seed, c.Frames, c.Screenshot, c.Headless));
        Assert.Null(c.Sandbox);
        Assert.Null(c.SaveEvery);
        Assert.Equal(4, Mirovale.CommandLine.Parse(["--save-every", "4"], out _)!.SaveEvery);
        // The option that follows is not taken as the battle's description: --sandbox without a
        // value falls back to melee.
        Assert.Equal("melee", Mirovale.CommandLine.Parse(["--sandbox", "--headless"], out _)!.Sandbox);
        Assert.Equal("2 Knight vs 1 Demon", Mirovale.CommandLine.Parse(["--sandbox", "2 Knight vs 1 Demon"], out _)!.Sandbox);
        // The army is kept as one string here, commas included.
        var level = Mirovale.CommandLine.Parse(["--level", "40", "--army", "Knight1 20 z-2, DragonLord 2 z0"], out _)!;
        Assert.Equal((40, "Knight1 20 z-2, DragonLord 2 z0"), (level.Level, level.Army));
    }
}

/// <summary>
/// The whole class joins the window collection, so its headless runs also wait their turn with the
/// window tests.
/// </summary>
[Collection("window")]
public class ExecutableTests
{
    private static ProcessStartInfo ExeStart(params string[] args)
    {
        // The executable sits beside the tests' build output, in the same configuration.
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        // With tests running from bin/Debug/net10.0, config is Debug, so the program under test
        // comes from the matching build.
        var dll = Path.Combine(WindowSmokeTests.RepoRoot(), "src", "Mirovale", "bin", config, "net10.0", "Mirovale.dll");
        Assert.True(File.Exists(dll), $"built executable at {dll}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        // Each argument is added separately, so a path with spaces reaches the program whole
        // without quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["MIROVALE_AUDIO"] = "null";
        return psi;
    }

    /// <summary>
    /// The setup callback runs last before the start, so a test can still change the child's
    /// environment without touching its own.
    /// </summary>
    private static (int Code, string Out, string Err) RunExe(Action<ProcessStartInfo> setup, params string[] args)
    {
        var psi = ExeStart(args);
        setup(psi);
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs. If they were read only after the wait, a
        // full pipe could block the child and the wait would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the executable finished");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Without_a_display_the_window_run_stops_with_a_clear_error_and_headless_still_runs()
    {
        var data = Path.Combine(Path.GetTempPath(), "mirovale-exe-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Both variables are removed, because either one could lead the child to a display.
            var (code, _, err) = RunExe(p => { p.Environment.Remove("DISPLAY"); p.Environment.Remove("WAYLAND_DISPLAY"); }, "--frames", "2", "--data-dir", data);
            Assert.NotEqual(0, code);
            Assert.Contains("Run with --headless, or set DISPLAY", err);

            var headless = RunExe(p => p.Environment.Remove("DISPLAY"), "--headless", "--frames", "5", "--data-dir", data);
            Assert.Equal(0, headless.Code);
            Assert.Contains("headless run finished after 5 frames", headless.Out);
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    [DisplayFact]
    public void The_window_run_saves_a_screenshot_of_its_last_frame()
    {
        var data = Path.Combine(Path.GetTempPath(), "mirovale-exe-" + Guid.NewGuid().ToString("N")[..8]);
        // The picture goes inside the data folder, so deleting that folder cleans up both.
        var shot = Path.Combine(data, "shot.png");
        try
        {
            var (code, output, err) = RunExe(_ => { }, "--frames", "3", "--screenshot", shot, "--data-dir", data);
            Assert.True(code == 0, $"exit 0, got {code}: {err}");
            Assert.True(File.Exists(shot), output);
            Assert.Contains("window 540 x 960 opened", output);
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Linux, which a program cannot handle, so the signals in this
    /// test go through libc. A result of 0 means the signal was sent.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void A_terminated_or_interrupted_run_saves_the_profile_as_closing_the_window_does(int signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return; // POSIX signals by number
        var data = Path.Combine(Path.GetTempPath(), "mirovale-exe-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // A headless run far longer than the test: only the signal can end it.
            using var p = Process.Start(ExeStart("--headless", "--frames", "2000000000", "--data-dir", data))!;
            // Errors are collected in the background, so a full error pipe cannot stall the child
            // while the loop below reads its output line by line.
            var stderr = p.StandardError.ReadToEndAsync();
            var output = new System.Text.StringBuilder();
            // The sound line comes as the home scene loads, after the run listens for signals.
            while (p.StandardOutput.ReadLine() is { } line)
            {
                output.AppendLine(line);
                if (line.Contains("audio backend", StringComparison.Ordinal)) break;
            }
            // With no save file beforehand, the one found at the end must come from the shutdown.
            Assert.False(File.Exists(Path.Combine(data, "save", "playerDM1")), "nothing saved before the signal");
            Assert.Equal(0, SendSignal(p.Id, signal));
            // Starts only after the line loop has stopped, since one reader cannot serve two reads
            // at once. It drains the remaining output so the child can finish writing and exit.
            var rest = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the run ended after the signal");
            output.Append(rest.Result);
            Assert.True(p.ExitCode == 0, $"exit 0, got {p.ExitCode}: {stderr.Result}");
            Assert.Contains($"{name} received: quitting", output.ToString());
            Assert.True(File.Exists(Path.Combine(data, "save", "playerDM1")), "the profile was saved: " + output);
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }
}
