/*
 * Plants symbolic links in a real folder tree and checks which paths the asset helpers and the
 * safe delete accept. Each test gets its own temp folder, with a content folder as the permitted
 * root and a sibling folder outside it holding a file that must survive. The theory takes every
 * link through path resolution and then through a real read, so both have to agree. The other
 * tests cover loops, a root that is itself a link, and deletes.
 */
using Kavrin.Engine.Assets;
using Kavrin.Engine.Storage;

namespace Kavrin.Engine.Tests.Storage;

/// <summary>Links that lead out of a folder, for reads through the asset choke points and for deletes.</summary>
public sealed class SafePathTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly string _root;
    private readonly string _outside;

    public SafePathTests()
    {
        _root = _temp.Combine("content");
        _outside = _temp.WriteFile("outside/secret.glb", "not yours");
        _temp.WriteFile("content/Models/Sofa.glb", "sofa");
        _temp.WriteFile("content/Shared/Lamp.glb", "lamp");
    }

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string, string, bool> Links => new()
    {
        // link (relative to the content folder), what it points to, whether a read through it stays inside
        { "Models/Lamp.glb", "../Shared/Lamp.glb", true },
        { "Models/Alias", "Sofa.glb", true },
        { "Models/Secret.glb", "OUTSIDE/secret.glb", false },
        { "Models/Up.glb", "../../outside/secret.glb", false },
        { "Linked", "OUTSIDE", false },
        { "Models/Hop.glb", "Hop2.glb", false },
        { "Models/Dangling.glb", "OUTSIDE/missing.glb", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_is_followed_only_while_it_stays_inside_the_content_folder(string link, string target, bool inside)
    {
        var outsideFolder = Path.GetDirectoryName(_outside)!;
        var linkPath = Path.Combine(_root, link);
        // Relative targets count from the folder that holds the link: from content/Models,
        // "../Shared/Lamp.glb" lands in content/Shared, while "../../outside/secret.glb" climbs
        // out of content.
        var targetPath = target.Replace("OUTSIDE", outsideFolder);
        // Windows tells folder links from file links, so the one link to a folder needs its own
        // call.
        if (link == "Linked")
        {
            Directory.CreateSymbolicLink(linkPath, targetPath);
        }
        else
        {
            File.CreateSymbolicLink(linkPath, targetPath);
        }

        if (link == "Models/Hop.glb")
        {
            // a chain: the first hop stays inside, the second leaves
            File.CreateSymbolicLink(Path.Combine(_root, "Models/Hop2.glb"), _outside);
        }

        // The folder link is tested in the middle of a path, by asking for a file beneath it.
        string[] segments = link == "Linked" ? ["Linked", "secret.glb"] : link.Split('/');
        var resolved = AssetPaths.Inside(_root, segments);

        Assert.Equal(inside, resolved is not null);
        if (inside)
        {
            // An accepted path comes back as it was asked for, through the link, not as the link's
            // target.
            Assert.Equal(linkPath, resolved);
            Assert.NotEmpty(AssetFiles.Read(resolved!, 1024, "Model", _root));
        }
        else
        {
            // Assert.Throws matches the exact type, so the dangling link must fail as leading
            // outside and not as a missing file.
            var e = Assert.Throws<InvalidDataException>(() => AssetFiles.Read(Path.Combine([_root, .. segments]), 1024, "Model \"X\"", _root));
            Assert.Contains("outside", e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Links_that_loop_are_refused_and_a_content_folder_that_is_itself_a_link_still_works()
    {
        File.CreateSymbolicLink(Path.Combine(_root, "Models/A.glb"), "B.glb");
        File.CreateSymbolicLink(Path.Combine(_root, "Models/B.glb"), "A.glb");
        var linkedRoot = _temp.Combine("content-link");
        Directory.CreateSymbolicLink(linkedRoot, _root);

        Assert.Null(SafePath.Resolve(Path.Combine(_root, "Models/A.glb")));
        Assert.Null(AssetPaths.Inside(_root, ["Models", "A.glb"]));
        Assert.Equal(Path.Combine(linkedRoot, "Models", "Sofa.glb"), AssetPaths.Inside(linkedRoot, ["Models", "Sofa.glb"]));
        // Unlike Inside, Resolve returns the real location, and it does so even though New.glb
        // does not exist.
        Assert.Equal(Path.Combine(_root, "Models", "New.glb"), SafePath.Resolve(Path.Combine(linkedRoot, "Models", "New.glb")));
    }

    [Fact]
    public void The_safe_delete_removes_a_link_not_its_target_and_refuses_a_folder_that_leads_outside()
    {
        var link = Path.Combine(_root, "Models/Secret.glb");
        File.CreateSymbolicLink(link, _outside);
        var linkedFolder = Path.Combine(_root, "Linked");
        Directory.CreateSymbolicLink(linkedFolder, Path.GetDirectoryName(_outside)!);

        // The file's path starts with the root as text, but its parent folder is a link that leads
        // out.
        Assert.False(SafePath.TryDelete(Path.Combine(linkedFolder, "secret.glb"), _root));
        Assert.True(SafePath.TryDelete(link, _root));
        Assert.False(SafePath.TryDelete(_outside, _root));

        Assert.False(File.Exists(link) || SafePath.IsLink(link));
        Assert.Equal("not yours", File.ReadAllText(_outside));
        Assert.True(File.Exists(Path.Combine(_root, "Models/Sofa.glb")));
    }
}
