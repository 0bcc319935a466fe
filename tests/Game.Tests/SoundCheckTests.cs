/*
 * Runs the program in a process of its own with --sound-check and judges it by exit code, printed
 * report and the WAV files it leaves in a temporary folder. The report's line prefixes and its
 * words LATE and CLICK are therefore a contract with this test.
 */
using Content.Audio;
using Xunit;

namespace Game.Tests;

/// <summary>The program's own check of the sound, run as a player would run it.</summary>
public class SoundCheckTests
{
    [Fact]
    public void The_sound_check_renders_every_clip_and_a_drive_and_finds_nothing_late_or_clicking()
    {
        var dir = Directory.CreateTempSubdirectory("stuntline-sound-check-").FullName;
        try
        {
            OrdinaryUser.GiveAway(dir);
            using var player = new OrdinaryUser.Session();
            using var run = player.Start("--sound-check", dir);
            int rc = run.Exit();
            Assert.True(rc == 0, run.Output);
            var lines = run.Output.Split('\n');
            foreach (var name in SoundBank.EffectNames.Concat(SoundBank.MusicNames).Concat(SoundBank.ExtraNames))
            {
                // The space after the name stops a clip from being matched by a longer name that
                // starts the same way.
                Assert.Contains(lines, l => l.StartsWith(name + " ", StringComparison.Ordinal) && l.Contains(" dB "));
                Assert.True(new FileInfo(Path.Combine(dir, name + ".wav")).Length > 44, $"{name}.wav");
            }
            Assert.Contains(lines, l => l.StartsWith("drive: the first training level, complete", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("engine: ", StringComparison.Ordinal) && !l.Contains("not heard"));
            // Header plus two bytes per sample at 44100 a second: ten seconds come to 882,044
            // bytes.
            Assert.True(new FileInfo(Path.Combine(dir, "drive.wav")).Length > 44 + 2 * 44100 * 10, "at least 10 s of drive");
            Assert.DoesNotContain("LATE", run.Output);
            Assert.DoesNotContain("CLICK", run.Output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
