/*
 * Checks how SceneContents sorts a world's renderers into Statics, which are merged, and Moving,
 * which are drawn one by one, and how it finds cameras and lights. Each test builds its scene in a
 * HeadlessHost, calls Refresh and then reads the lists; after the world changes, Refresh has to
 * run again before they are read. StaticsChanged is raised by Refresh and lowered by whoever has
 * dealt with it.
 */
using System.Numerics;
using HouseEscape.Desktop.Rendering;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Desktop.Tests;

public class SceneContentsTests
{
    /// <summary>
    /// Leaves the renderer's Mesh unset, which keeps a static one eligible for merging; a static
    /// given its own mesh is listed under Moving instead.
    /// </summary>
    private static MeshRenderer Mesh(Scene scene, string name, bool isStatic, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        var m = o.AddComponent<MeshRenderer>();
        m.IsStatic = isStatic;
        return m;
    }

    [Fact]
    public void MergesOnlyStaticsLiveAtLoadAndFollowsLaterChanges()
    {
        using var host = new HeadlessHost();
        // The build callback fills these in during LoadNow, so they must not be read before that
        // call.
        MeshRenderer wall = null!, door = null!, hiddenStatic = null!, disabledStatic = null!;
        host.World.Scenes.Register(0, "a", s =>
        {
            wall = Mesh(s, "wall", isStatic: true);
            door = Mesh(s, "door", isStatic: false);
            var closet = s.CreateObject("closet");
            // The closet is hidden, not the shelf, so the shelf is out of sight only through its
            // parent.
            closet.SetActive(false);
            hiddenStatic = Mesh(s, "shelf", isStatic: true, parent: closet);
            disabledStatic = Mesh(s, "off", isStatic: true);
            disabledStatic.Enabled = false;
        });
        host.World.Scenes.LoadNow(0);
        using var contents = new SceneContents(host.World);

        contents.Refresh();
        Assert.Equal([wall], contents.Statics);
        // The door, the shelf and the disabled renderer: whatever is not merged is listed here,
        // even if it is not visible now.
        Assert.Equal(3, contents.Moving.Count);
        Assert.Contains(hiddenStatic, contents.Moving);
        Assert.True(contents.StaticsChanged);
        // Lowered by hand, so that finding it raised further down proves the second Refresh did
        // it.
        contents.StaticsChanged = false;

        // Added after load: drawn on its own, even when marked static.
        var late = Mesh(host.World.Scenes.ActiveScene!, "late", isStatic: true);
        // A merged static that gets hidden leaves the merge.
        wall.SceneObject.SetActive(false);
        host.World.Destroy(door.SceneObject);
        // A whole frame runs between the changes and the second Refresh, so the lists are judged
        // on a world that has taken them in.
        host.RunFrame();
        contents.Refresh();

        Assert.Empty(contents.Statics);
        Assert.True(contents.StaticsChanged);
        Assert.Contains(late, contents.Moving);
        // The hidden wall is moved to the other list, not dropped, so it can still be drawn if it
        // is shown again.
        Assert.Contains(wall, contents.Moving);
        Assert.DoesNotContain(door, contents.Moving);
    }

    [Fact]
    public void AStaticWithAMeshOfItsOwnIsDrawnApartNotMergedAsABox()
    {
        using var host = new HeadlessHost();
        MeshRenderer own = null!;
        host.World.Scenes.Register(0, "a", s =>
        {
            own = Mesh(s, "statue", isStatic: true);
            // A single triangle: three corners, a normal and a colour for each, and the indices
            // that join them.
            own.Mesh = new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], [Engine.Geometry.Color.White, Engine.Geometry.Color.White, Engine.Geometry.Color.White], [0, 1, 2]);
        });
        host.World.Scenes.LoadNow(0);
        using var contents = new SceneContents(host.World);

        contents.Refresh();
        Assert.Empty(contents.Statics);
        Assert.Equal([own], contents.Moving);
    }

    [Fact]
    public void RescansWhenTheSceneChanges()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register(0, "a", s =>
        {
            Mesh(s, "a", isStatic: true);
            s.CreateObject("cam").AddComponent<Camera>();
        });
        host.World.Scenes.Register(1, "b", s => Mesh(s, "b", isStatic: true));
        host.World.Scenes.LoadNow(0);
        using var contents = new SceneContents(host.World);
        contents.Refresh();
        // Scene 0 has a camera and scene 1 has none, so a null after the switch shows that the old
        // scene's camera was let go.
        Assert.NotNull(contents.FirstLiveCamera());

        host.World.Scenes.LoadScene(1);
        host.RunFrame();
        contents.Refresh();

        // Single also proves that the static of scene 0 has left the list.
        Assert.Equal("b", Assert.Single(contents.Statics).SceneObject.Name);
        Assert.Null(contents.FirstLiveCamera());
    }

    [Fact]
    public void PicksTheNearestLivePointLights()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.BuildAdditive("lights", s =>
        {
            // Distances 1..9 along X, added out of order; one hidden, one spot, one dark.
            int[] distances = [5, 9, 1, 7, 3, 8, 2, 6, 4];
            // Each light stands on the X axis at the distance its name gives, so the names picked
            // below show the distances and their order.
            foreach (var d in distances)
            {
                var o = s.CreateObject($"p{d}");
                o.Transform.Position = new Vector3(d, 0, 0);
                o.AddComponent<Light>();
            }

            s.Find("p2")!.SetActive(false);
            s.Find("p3")!.GetComponent<Light>()!.Kind = LightKind.Spot;
            s.Find("p4")!.GetComponent<Light>()!.Intensity = 0f;
        });
        using var contents = new SceneContents(host.World);
        contents.Refresh();

        Span<int> picked = stackalloc int[4];
        Span<float> distances = stackalloc float[4];
        // Fills picked with indices into Lights, nearest first, and returns how many it found;
        // only the first n entries may be read.
        var n = contents.NearestPointLights(Vector3.Zero, picked, distances);

        var names = new List<string>();
        for (var i = 0; i < n; i++)
        {
            names.Add(contents.Lights[picked[i]].SceneObject.Name);
        }

        // Without the hidden p2, the spot p3 and the dark p4, the distances left are 1, 5, 6, 7, 8
        // and 9, and the spans have room for the first four.
        Assert.Equal(["p1", "p5", "p6", "p7"], names);
        Assert.Equal("p3", contents.FirstLiveSpot()?.SceneObject.Name);
        // The dark light still counts: the shader size should not follow a flicker.
        Assert.Equal(7, contents.LivePointLightCount());
    }
}
