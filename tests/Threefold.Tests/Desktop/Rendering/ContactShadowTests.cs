/*
 * Checks ContactShadow.Compute, which takes the two corners of an item's box and its world
 * transform and gives the shadow's centre, radius and opacity. The tests take the item at rest,
 * then rising, then scaled and turned, with the floor at y = 0.
 */
using System.Numerics;
using Threefold.Desktop.Rendering;
using Xunit;

namespace Threefold.Tests.Desktop.Rendering;

public class ContactShadowTests
{
    /// <summary>
    /// The ball reaches 0.15 below its centre, so a translation of y = 0.15 sets it exactly on the
    /// floor.
    /// </summary>
    private static readonly Vector3 BallMin = new(-0.15f), BallMax = new(0.15f);

    [Fact]
    public void Resting_item_gets_a_full_patch_a_little_wider_than_itself_centred_under_it()
    {
        var p = ContactShadow.Compute(BallMin, BallMax, Matrix4x4.CreateTranslation(0.4f, 0.15f, -0.7f));
        Assert.Equal(0.4f, p.X, 4);
        Assert.Equal(-0.7f, p.Z, 4);
        Assert.Equal(ContactShadow.MaxOpacity, p.Opacity, 4);
        // For this ball the radius has to lie between 0.1575 and 0.225.
        Assert.InRange(p.Radius, 0.15f * 1.05f, 0.15f * 1.5f);
    }

    [Fact]
    public void Patch_fades_and_spreads_as_the_item_rises_and_is_gone_past_the_fade_height()
    {
        float lastOpacity = float.MaxValue, lastRadius = 0f;
        // Opacity must fall at each step, so it must still be above zero at 0.6; a fade height of
        // 0.6 or less would fail at 0.8.
        foreach (float lift in new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f })
        {
            var p = ContactShadow.Compute(BallMin, BallMax, Matrix4x4.CreateTranslation(0f, 0.15f + lift, 0f));
            Assert.True(p.Opacity < lastOpacity || lift == 0f);
            Assert.True(p.Radius > lastRadius);
            lastOpacity = p.Opacity;
            lastRadius = p.Radius;
        }
        var gone = ContactShadow.Compute(BallMin, BallMax, Matrix4x4.CreateTranslation(0f, 0.15f + ContactShadow.FadeHeight, 0f));
        Assert.Equal(0f, gone.Opacity);
    }

    [Fact]
    public void Patch_follows_the_scale_and_rotation_of_the_world_transform()
    {
        var resting = ContactShadow.Compute(BallMin, BallMax, Matrix4x4.CreateTranslation(0f, 0.15f, 0f));
        // Scaled by 0.6 the ball reaches 0.15 × 0.6 = 0.09 down, so y = 0.09 keeps it on the floor
        // and height plays no part in the comparison.
        var small = ContactShadow.Compute(BallMin, BallMax, Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(0f, 0.09f, 0f));
        Assert.Equal(resting.Radius * 0.6f, small.Radius, 3);

        // A long thin box lying along x, then turned to lie along z: same footprint size, centre unchanged.
        var rodMin = new Vector3(-0.3f, -0.05f, -0.05f);
        var rodMax = new Vector3(0.3f, 0.05f, 0.05f);
        var along = ContactShadow.Compute(rodMin, rodMax, Matrix4x4.CreateTranslation(1f, 0.05f, 2f));
        // The left matrix applies first: the rod turns about its own centre and is then moved. The
        // other way round, its centre would swing away from x = 1, z = 2.
        var turned = ContactShadow.Compute(rodMin, rodMax, Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(1f, 0.05f, 2f));
        Assert.Equal(along.Radius, turned.Radius, 3);
        Assert.Equal(1f, turned.X, 3);
        Assert.Equal(2f, turned.Z, 3);
    }
}
