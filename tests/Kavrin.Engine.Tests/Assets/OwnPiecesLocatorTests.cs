/*
 * Checks how models and pictures placed in the data folder's my-pieces folder are found by
 * address. Each test puts its files on disk first and then calls Start, after which it asks the
 * locator directly or loads through the asset system. xUnit builds a new instance for each test,
 * so each works with its own AssetContent.
 */
using Kavrin.Engine.Assets;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Tests.Assets;

/// <summary>The user's own pieces are found in the data folder's my-pieces folder, and nothing is read through a link out of it.</summary>
public sealed class OwnPiecesLocatorTests : IDisposable
{
    private readonly AssetContent _content = new();

    public void Dispose() => _content.Dispose();

    private string Folder => Path.Combine(_content.DataDirectory, OwnPiecesLocator.FolderName);

    [Fact]
    public void A_model_and_its_picture_in_my_pieces_load_by_address_after_the_packaged_content()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(Path.Combine(Folder, "MyPiece-00aa11bb.glb"), AssetFixtures.Sofa().ToGlb());
        File.WriteAllBytes(Path.Combine(Folder, "MyPiece-00aa11bb_Render.png"), AssetFixtures.SolidPng(6, 5));
        _content.Start();

        var own = Assert.Single(_content.Assets.ResourceLocators, l => l.LocatorId == OwnPiecesLocator.Id);
        Assert.True(own.Locate("MyPiece-00aa11bb", typeof(ModelTemplate)));
        // The asked type decides which file counts: a model exists under this name, but the
        // picture's address ends in _Render.
        Assert.False(own.Locate("MyPiece-00aa11bb", typeof(Texture2D)));
        // This path leads back to the very file found above, so the refusal comes from the form of
        // the address, not from a missing file.
        Assert.False(own.Locate("../my-pieces/MyPiece-00aa11bb", typeof(ModelTemplate)));

        var model = _content.Loaded(_content.Assets.LoadModel("MyPiece-00aa11bb"));
        Assert.True(model.HasGeometry && model.VertexCount > 0);
        Assert.Equal(5, _content.Loaded(_content.Assets.LoadTexture("MyPiece-00aa11bb_Render")).Height);
    }

    [Fact]
    public void A_piece_that_is_a_link_out_of_the_data_folder_is_refused()
    {
        var outside = Path.Combine(_content.Root, "outside.glb");
        File.WriteAllBytes(outside, AssetFixtures.Sofa().ToGlb());
        Directory.CreateDirectory(Folder);
        // The target is a valid model, so a load that followed the link would succeed.
        File.CreateSymbolicLink(Path.Combine(Folder, "MyPiece-00aa11bb.glb"), outside);
        _content.Start();

        var error = _content.Failed(_content.Assets.LoadModel("MyPiece-00aa11bb"));

        Assert.Contains("symbolic link", error.Message);
    }
}
