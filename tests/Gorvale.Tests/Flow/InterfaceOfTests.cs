using Gorvale.Engine.Content;
using Gorvale.Flow;
using Gorvale.Tests.Content;
using Gorvale.Tests.Core;
using Gorvale.Tests.Powers;

namespace Gorvale.Tests.Flow;

public sealed class InterfaceOfTests
{
    public static TheoryData<string> Scenes() => ShippedContentTests.Scenes();

    // The start-up warm-up reads this from the file; it must be the interface the scene really loads,
    // whether its loader is its own or its rig's.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_interface_read_from_a_scene_file_is_the_one_its_loader_loads(string scene)
    {
        using var h = PowerLevels.Harness();
        Assert.NotNull(h.World.LoadSceneNow(scene));
        var built = h.World.GetScene(scene)!.RootObjects.Select(r => r.GetComponentInChildren<UILoader>(true)).FirstOrDefault(l => l != null);
        string? read = UILoader.InterfaceOf(new ContentLibrary(GameHarness.ContentFolder), scene);
        Assert.Equal(string.IsNullOrEmpty(built?.scene) ? null : built.scene, string.IsNullOrEmpty(read) ? null : read);
    }
}
