/*
 * Checks that an object with DestroyObject leaves the scene half a second after its first frame,
 * at most one frame late, at three frame rates.
 */
using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Track;

namespace Velmora.Tests.Track;

public sealed class DestroyObjectTests
{
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Effect_IsGoneHalfASecondAfterItsFirstFrame_WhateverTheFrameRate(float fps)
    {
        var effect = new Template("Effect", static () =>
        {
            var o = new SceneObject("Effect");
            o.Add(new DestroyObject());
            return o;
        });
        using var t = new TrackScene(static (_, _) => { }, fps: fps);
        t.Step(3);
        SceneObject copy = t.Scene.Copy(effect, Vector3.Zero, Quaternion.Identity);
        t.Step();
        double first = t.Time;
        while (!copy.Removed)
        {
            t.Step();
        }

        // Removal can only fall on a frame, so at 30 frames a second the span may reach 0.533.
        Assert.InRange(t.Time - first, 0.5 - 1e-6, 0.5 + 1.0 / fps + 1e-6);
    }
}
