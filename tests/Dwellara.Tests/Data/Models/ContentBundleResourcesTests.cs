/*
 * Checks the game data copies shipped in a folder, which are looked up by a path made of
 * data_bundles/, the file name, a dash and the MD5 of the text. Each test gets its own temporary
 * folder holding one gamedata.json, which Dispose deletes. One test passes the folder through
 * GameStaticModel to show that the model and the lookup build the same path.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Data.Models;
using Xunit;

namespace Dwellara.Tests.Data.Models;

public sealed class ContentBundleResourcesTests : IDisposable
{
    private const string Text = "{\"gameData\":{\"resources\":{\"gold\":{\"id\":\"gold\"}}}}";

    /// <summary>
    /// The Guid keeps test instances apart, since each creates and deletes its folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-content-" + Guid.NewGuid().ToString("N"));

    public ContentBundleResourcesTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "gamedata.json"), Text);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Document_IsFoundByItsNameAndTheMd5OfItsText_Only()
    {
        var resources = new ContentBundleResources(_folder);
        var crc = ContentBundleResources.Md5(Text);

        Assert.Equal(Text, resources.LoadText("data_bundles/gamedata.json-" + crc));
        // A right name with a wrong checksum finds nothing, and neither does a right checksum with
        // a wrong name, so an outdated copy can't be taken for the announced one.
        Assert.Null(resources.LoadText("data_bundles/gamedata.json-" + new string('0', 32)));
        Assert.Null(resources.LoadText("data_bundles/other.json-" + crc));
        Assert.Null(resources.LoadText("gamedata.json"));
        Assert.Equal(new[] { "data_bundles/gamedata.json-" + crc }, resources.Paths);
    }

    [Fact]
    public void Md5_IsTheServersChecksum_OfTheUtf8Text()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", ContentBundleResources.Md5(""));
        // The ë makes this text three characters but four UTF-8 bytes, so hashing in another
        // encoding would give a different checksum.
        Assert.Equal(ContentBundleResources.Md5("Zoë"), Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData("Zoë"u8)));
    }

    [Fact]
    public void StaticModel_UsesTheShippedCopy_AndAPathFromOutsideReachesNothing()
    {
        var services = new ModelServices();
        var model = new GameStaticModel();
        // Constructed by hand because the model has to read the real folder here, not the
        // in-memory texts that ModelServices supplies.
        model.Construct(services.Json, services.Signer, services.Analytics, services.Preferences, new ContentBundleResources(_folder), services.Log);
        var target = new LoginCallTarget(model, services.Dynamic());

        Assert.True(model.UseBundleInCache(target, "gamedata.json", ContentBundleResources.Md5(Text)));
        Assert.Equal(new[] { "gold" }, model.Resources);
        Assert.False(model.UseBundleInCache(target, "../gamedata.json", ContentBundleResources.Md5(Text)));
        Assert.False(model.UseBundleInCache(target, "missing.json", ContentBundleResources.Md5(Text)));
    }

    [Fact]
    public void MissingFolder_ShipsNoCopy()
    {
        // The folder is never created, so neither the constructor nor Paths may throw when it is
        // absent.
        Assert.Empty(new ContentBundleResources(Path.Combine(_folder, "absent")).Paths);
    }
}
