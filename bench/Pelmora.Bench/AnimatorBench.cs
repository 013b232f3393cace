/*
 * Measures one 1/60 s frame over 200 object trees that share a single clip and controller. Setup
 * builds the loop, the clip and the trees and runs a first frame; Frame then advances that same
 * loop, so state carries over from call to call, and Cleanup disposes it. The clip addresses bones
 * by path, so those paths must match the names and nesting of the children built under each root.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pelmora.Engine;
using Pelmora.Engine.Animation;

namespace Pelmora.Bench;

/// <summary>
/// One frame of 200 animated runners, each driving 20 curves over four bones (position, Euler rotation and
/// scale, smooth keys) with a looping clip and one event a pass: the animator work of a crowded level.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    private const int Animators = 200;
    private GameLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = GameLoop.CreateHeadless();
        var clip = AnimationClip.Create("Run", 0.8f).Loop().Event(0.4f, "Step");
        var bones = new[] { "Bip001", "Bip001/Spine", "Bip001/Spine/Head", "Bip001/Spine/Arm" };
        var curves = 0;
        foreach (var bone in bones)
        {
            // Adding the axis to the X member reaches Y and Z only while the enum keeps them
            // consecutive. Three bones take six curves each, 18 in all, and the arm takes position
            // X and Y, which makes 20.
            foreach (var first in new[] { AnimatedProperty.PositionX, AnimatedProperty.EulerX })
            for (var axis = 0; axis < 3 && curves < 20; axis++, curves++)
                clip.Curve(bone, first + axis, Keyframe.Smooth(0, 0), Keyframe.Smooth(0.2f, 1), Keyframe.Smooth(0.4f, -1), Keyframe.Smooth(0.8f, 0));
        }

        for (var axis = 0; curves < 20; axis = (axis + 1) % 3, curves++)
            clip.Curve(bones[curves % bones.Length], AnimatedProperty.ScaleX + axis, AnimationCurve.Linear(0, 1, 0.8f, 1.2f));

        var controller = AnimatorController.Create("Runner").State("Run", clip);
        for (var i = 0; i < Animators; i++)
        {
            var root = new GameObject("Runner" + i);
            var parent = root.Transform;
            foreach (var name in new[] { "Bip001", "Spine", "Head" })
            {
                var child = new GameObject(name);
                child.Transform.SetParent(parent, false);
                parent = child.Transform;
            }

            // The arm branches off the spine, while the loop above builds a single chain, so its
            // parent is looked up by path.
            new GameObject("Arm").Transform.SetParent(root.Transform.Find("Bip001/Spine"), false);
            root.AddComponent<Feet>();
            root.AddComponent<Animator>().Controller = controller;
            root.Transform.LocalPosition = new Vector3(i, 0, 0);
        }

        _loop.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void Frame() => _loop.Step(1f / 60f);

    private sealed class Feet : Behaviour
    {
        public int Steps;

        private void Step() => Steps++;
    }
}
