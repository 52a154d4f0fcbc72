using System.Numerics;
using Threefold.Engine.Physics;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Tests.Support;
using Xunit.Abstractions;

namespace Threefold.Tests.Game.Board;

/// <summary>Items come to rest showing their face to the camera, and boards start as a heap that differs by level and seed.</summary>
public class RestPoseTests(ITestOutputHelper output)
{
    private const int Drops = 20;
    private const float MaxFaceAngle = 30f;
    private const float MinShare = 0.9f;

    /// <summary>Drops one kind <see cref="Drops"/> times from random poses, side by side on a board, and returns each drop's face angle at rest.</summary>
    private static float[] DropKind(ItemKind kind, int seed)
    {
        var bodies = new PhysicsBody[Drops];
        var rng = new Random(seed);
        var rig = EngineRig.WithScene(e =>
        {
            e.Body("Board", new Vector3(0f, -0.1f, 0f), new BoxCollider(new Vector3(40f, 0.2f, 4f)), isStatic: true, pickable: false);
            for (var i = 0; i < Drops; i++)
            {
                var go = e.CreateObject(kind.Name + i);
                go.Transform.Position = new Vector3(-19f + 2f * i, 0.5f + (float)rng.NextDouble() * 0.7f, 0f);
                var axis = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f));
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(axis, (float)(rng.NextDouble() * Math.PI * 2));
                var body = go.AddComponent<PhysicsBody>();
                body.Shape = kind.Collider;
                body.Mass = kind.Mass;
                go.AddComponent<ItemRest>().face = kind.Rest;
                bodies[i] = body;
            }
        }, frameSeconds: 0.02f);
        rig.Host.RunSeconds(5f);
        var angles = new float[Drops];
        for (var i = 0; i < Drops; i++) angles[i] = kind.Rest.FaceAngle(bodies[i].Transform.Rotation, ItemRest.ToCamera);
        return angles;
    }

    [Fact]
    public void Every_kind_dropped_from_random_poses_rests_with_its_face_to_the_camera()
    {
        var kinds = ItemCatalogue.Shared;
        var shares = new float[kinds.Count];
        var worst = new float[kinds.Count];
        Parallel.For(0, kinds.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, k =>
        {
            var angles = DropKind(kinds[k], 1000 + k);
            shares[k] = angles.Count(a => a <= MaxFaceAngle) / (float)Drops;
            worst[k] = angles.Max();
        });
        var failing = Enumerable.Range(0, kinds.Count).Where(k => shares[k] < MinShare)
            .Select(k => $"{kinds[k].Name} ({kinds[k].Rest.Kind}): {shares[k]:P0} face up, worst {worst[k]:0}°").ToList();
        output.WriteLine($"lowest share face up: {shares.Min():P0}; mean {shares.Average():P1}");
        Assert.True(failing.Count == 0, $"{failing.Count} kinds rest with their face away:\n" + string.Join("\n", failing));
    }

    [Fact]
    public void Face_angles_read_flat_kinds_by_their_front_and_turned_kinds_by_their_side()
    {
        var up = Vector3.UnitY;
        var tipped = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // Flat: front along +z, so lying with +z up is 0°, standing is 90°.
        Assert.Equal(90f, RestFace.Front.FaceAngle(Quaternion.Identity, up), 2);
        Assert.Equal(0f, RestFace.Front.FaceAngle(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), up), 2);
        // Turned about y: standing on its base shows only its round top (90°); on its side it shows its profile.
        Assert.Equal(90f, RestFace.SideUp.FaceAngle(Quaternion.Identity, up), 2);
        Assert.Equal(0f, RestFace.SideUp.FaceAngle(tipped, up), 2);
        Assert.Equal(0f, RestFace.Any.FaceAngle(tipped, up));
        // Every rest pose the spawner starts an item in already shows the face.
        foreach (var face in new[] { RestFace.Front, RestFace.SideUp, RestFace.SideAcross, RestFace.Any })
            for (var yaw = -50f; yaw <= 50f; yaw += 25f)
                Assert.InRange(face.FaceAngle(ItemRest.RestRotation(face, yaw, yaw * 3f), ItemRest.ToCamera), 0f, 10f);
    }

    /// <summary>The kinds whose outline is lost standing on end are told by their shape: long and thin ones, not round or square ones.</summary>
    [Theory]
    [InlineData("Bone", true)]
    [InlineData("Bottle", true)]
    [InlineData("Fish", true)]
    [InlineData("Pill", true)]
    [InlineData("Candy", true)]
    [InlineData("Ball", false)]
    [InlineData("Dice", false)]
    [InlineData("Star", false)]
    [InlineData("Heart", false)]
    [InlineData("Apple", false)]
    public void Long_kinds_are_told_by_their_shape_and_stand_on_end_only_along_their_long_axis(string shape, bool isLong)
    {
        var kind = ItemCatalogue.Shared.First(k => k.Name.EndsWith(shape, StringComparison.Ordinal));
        var axis = ItemRest.LongAxisOf(kind.BoardMesh);
        Assert.Equal(isLong, axis != Vector3.Zero);
        if (!isLong) return;
        // Its long axis turned up at the camera: on end. Laid along the board: not.
        var onEnd = QuaternionFromTo(axis, ItemRest.ToCamera);
        Assert.True(ItemRest.StandsOnEnd(axis, onEnd));
        Assert.True(ItemRest.LostOutline(kind.Rest, axis, onEnd));
        var lying = ItemRest.RestRotation(kind.Rest, 20f, 0f);
        Assert.False(ItemRest.StandsOnEnd(axis, lying));
        Assert.False(ItemRest.LostOutline(kind.Rest, axis, lying));
    }

    private static Quaternion QuaternionFromTo(Vector3 from, Vector3 to)
    {
        var cross = Vector3.Cross(from, to);
        var dot = Vector3.Dot(from, to);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    [Fact]
    public void Boards_start_from_jittered_points_that_differ_by_seed_and_repeat_with_it()
    {
        List<Vector3> StartPoints(int seed)
        {
            using var game = GameHarness.Boot(seed: seed, settle: false, start: false, wait: false);
            var points = new List<Vector3>();
            Assert.True(game.Host.RunUntil(() => ItemsSpawner.Instance is { dividedPartsNoIndex: > 0 }, 120));
            foreach (var t in ItemsSpawner.Instance!.BoardItems) points.Add(t.Position);
            return points;
        }

        var first = StartPoints(3);
        var again = StartPoints(3);
        var other = StartPoints(4);
        Assert.Equal(first, again);
        Assert.NotEqual(first.Take(10), other.Take(10));
        var grid = BoardLayout.SpawnPoints();
        // Near the creation points, not on them, and at heights of their own.
        for (var i = 0; i < Math.Min(first.Count, grid.Count); i++)
        {
            var d = first[i] - grid[i];
            Assert.InRange(MathF.Abs(d.X), 0f, 0.13f);
            Assert.InRange(MathF.Abs(d.Z), 0f, 0.13f);
            Assert.InRange(d.Y, 0f, 1f);
        }
        Assert.True(first.Take(grid.Count).Select(p => MathF.Round(p.Y, 3)).Distinct().Count() > grid.Count / 2, "the heights are all alike");
    }
}
