/*
 * Puts one name of each kind into a temp folder and checks what FileNode.Probe reports for it.
 */
using HouseEscape.Engine.Storage;

namespace HouseEscape.Engine.Tests.Storage;

/// <summary>What a name in the data folder is, told without opening it.</summary>
public sealed class FileNodeTests : IDisposable
{
    private readonly TempFolder temp = new();

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so the folder lasts for
    /// one test.
    /// </summary>
    public void Dispose() => temp.Dispose();

    [Fact]
    public void EachKindOfNameIsToldApartWithoutOpeningIt()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the C library's file types are read on Linux");
        File.WriteAllText(temp.File("full"), "x");
        // Empty, like a pipe: only the file's own type tells them apart.
        File.WriteAllText(temp.File("empty"), "");
        Directory.CreateDirectory(temp.File("folder"));
        File.CreateSymbolicLink(temp.File("link"), temp.File("full"));
        // Opening a pipe to read normally waits for a writer, so a probe that opened it would hang
        // here.
        Pipes.Make(temp.File("pipe"));

        Assert.Equal(NodeKind.Regular, FileNode.Probe(temp.File("full"), followLinks: false));
        Assert.Equal(NodeKind.Regular, FileNode.Probe(temp.File("empty"), followLinks: false));
        Assert.Equal(NodeKind.Directory, FileNode.Probe(temp.File("folder"), followLinks: false));
        Assert.Equal(NodeKind.Link, FileNode.Probe(temp.File("link"), followLinks: false));
        // The same link gives two answers: its own kind when links are not followed, its target's
        // kind when they are.
        Assert.Equal(NodeKind.Regular, FileNode.Probe(temp.File("link"), followLinks: true));
        Assert.Equal(NodeKind.Special, FileNode.Probe(temp.File("pipe"), followLinks: false));
        Assert.Equal(NodeKind.Missing, FileNode.Probe(temp.File("nothing"), followLinks: false));
    }
}
