/*
 * Checks who owns the current profile: each HeadlessHost starts with an empty one in memory,
 * ProfileStore.Open replaces and disposes it, and Close disposes the opened one.
 */
using Vela.Engine.Hosting;
using Vela.Engine.Storage;

namespace Vela.Engine.Tests.Storage;

public sealed class ProfileStoreTests
{
    [Fact]
    public void EachHostStartsWithAFreshInMemoryProfile()
    {
        using (new HeadlessHost())
        {
            ProfileStore.Current.SetInt("level_reached", 3);
        }
        using (new HeadlessHost())
        {
            // A null path marks a profile held only in memory.
            Assert.Null(ProfileStore.Current.FilePath);
            Assert.False(ProfileStore.Current.HasKey("level_reached"));
        }
    }

    [Fact]
    public void OpeningAProfileReplacesTheCurrentOneAndClosingReleasesIt()
    {
        using var folder = new TempFolder();
        string path = folder.File("profile.db");
        using var host = new HeadlessHost();
        KeyValueStore memory = ProfileStore.Current;

        KeyValueStore opened = ProfileStore.Open(path);
        opened.SetString("current_car", "001 Hatch");

        Assert.Same(opened, ProfileStore.Current);
        Assert.Equal(path, opened.FilePath);
        // A reference kept from before Open is dead afterwards, so callers should go through
        // Current.
        Assert.Throws<ObjectDisposedException>(() => memory.GetInt("x"));

        ProfileStore.Close();
        Assert.Throws<ObjectDisposedException>(() => opened.GetInt("x"));
        // The value comes from the file, as the store that wrote it is already disposed.
        Assert.Equal("001 Hatch", ProfileStore.Open(path).GetString("current_car"));
        ProfileStore.Close();
    }
}
