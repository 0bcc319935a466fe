using Engine;
using Xunit;

namespace Engine.Tests;

public class StoreTests
{
    [Fact]
    public void Values_survive_a_reopen_and_kinds_do_not_mix()
    {
        var dir = Directory.CreateTempSubdirectory("stuntline-store-").FullName;
        var path = Path.Combine(dir, "prefs.db");
        try
        {
            KeyValueStore.Open(path);
            KeyValueStore.SetInt("i", 7);
            KeyValueStore.SetFloat("f", 0.25f);
            KeyValueStore.SetString("s", "héllo \"quoted\"");
            KeyValueStore.SetString("gone", "x");
            KeyValueStore.DeleteKey("gone");
            KeyValueStore.Close();

            KeyValueStore.Open(path);
            Assert.Equal(7, KeyValueStore.GetInt("i"));
            Assert.Equal(0.25f, KeyValueStore.GetFloat("f"));
            Assert.Equal("héllo \"quoted\"", KeyValueStore.GetString("s"));
            Assert.False(KeyValueStore.HasKey("gone"));
            Assert.Equal(-1, KeyValueStore.GetInt("f", -1)); // a float is not an integer
            Assert.Null(KeyValueStore.RecoveredFile);
        }
        finally { KeyValueStore.Close(); Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_a_fresh_store_starts()
    {
        var dir = Directory.CreateTempSubdirectory("stuntline-store-").FullName;
        var path = Path.Combine(dir, "prefs.db");
        var junk = new byte[4096];
        new Random(5).NextBytes(junk);
        File.WriteAllBytes(path, junk);
        try
        {
            KeyValueStore.Open(path);
            Assert.NotNull(KeyValueStore.RecoveredFile);
            Assert.Equal(junk, File.ReadAllBytes(KeyValueStore.RecoveredFile));
            Assert.Equal(dir, Path.GetDirectoryName(KeyValueStore.RecoveredFile));
            KeyValueStore.SetInt("x", 1);
            KeyValueStore.Close();
            KeyValueStore.Open(path);
            Assert.Equal(1, KeyValueStore.GetInt("x"));
        }
        finally { KeyValueStore.Close(); Directory.Delete(dir, true); }
    }
}
