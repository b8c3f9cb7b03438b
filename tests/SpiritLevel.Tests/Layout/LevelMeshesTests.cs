/*
 * Checks the mesh sets drawn for the two levels: a set prepared ahead and then taken must equal
 * one built directly, two takes must not share mesh objects, and the two levels must differ in
 * shape. All and Vial flatten a set into one fixed order, which lets two sets be compared pair by
 * pair.
 */
using SpiritLevel.Layout.Models;
using SpiritLevel.Platform;

namespace SpiritLevel.Tests.Layout;

public sealed class LevelMeshesTests
{
    private static IEnumerable<Mesh> All(LevelMeshes m) =>
    [
        m.Body, m.CapLeft, m.CapRight, m.LinesFront, m.LinesBack, m.Scale, m.HolderLeft, m.HolderRight, m.Backing,
        m.PlumbBody, m.PlumbCapLeft, m.PlumbCapRight, m.PlumbLinesFront, m.PlumbLinesBack, m.PlumbHolderLeft, m.PlumbHolderRight, m.PlumbBacking,
        .. Vial(m.Vial), .. Vial(m.PlumbVial),
    ];

    private static IEnumerable<Mesh> Vial(VialMeshes v) => [v.Glass, v.Liquid, v.Mark, v.GraduationsLeft, v.GraduationsRight, v.Bubble];

    [Fact]
    public void A_set_built_on_a_worker_is_the_set_built_in_place()
    {
        LevelMeshes.Prepare();
        var taken = LevelMeshes.Take();
        var built = LevelMeshes.Build();
        foreach (var (a, b) in All(taken).Zip(All(built)))
        {
            Assert.Equal(b.Name, a.Name);
            Assert.Equal(b.Vertices, a.Vertices);
            Assert.Equal(b.Normals, a.Normals);
            Assert.Equal(b.Triangles, a.Triangles);
        }
        // Zip stops silently at the shorter sequence, so unequal lengths would show only here.
        Assert.Equal(All(built).Count(), All(taken).Count());
    }

    [Fact]
    public void Each_main_screen_gets_meshes_of_its_own()
    {
        LevelMeshes.Prepare();
        var first = LevelMeshes.Take();
        // One Prepare is followed by two takes, so the second must also yield a set. NotSame
        // compares references: equal vertices in separate objects pass.
        var second = LevelMeshes.Take();
        Assert.NotSame(first.Body, second.Body);
        Assert.NotSame(first.Vial.Bubble, second.Vial.Bubble);
    }

    [Fact]
    public void The_two_levels_and_their_two_vials_each_have_meshes_of_their_own_shape()
    {
        // the two vials lie along different axes, so their meshes differ
        var set = LevelMeshes.Build();
        Assert.NotEqual(set.Vial.Bubble.Vertices, set.PlumbVial.Bubble.Vertices);
        Assert.NotEqual(set.Body.Vertices, set.PlumbBody.Vertices);
    }
}
