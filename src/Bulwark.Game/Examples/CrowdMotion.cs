using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Examples;

/// <summary>
/// Keeps the show scene's crowd alive: every character sways on the spot, swinging arms and legs, each a little out of
/// step with its neighbours. One component moves them all, so a crowd of a thousand costs one hook a frame.
/// </summary>
public sealed class CrowdMotion : Component
{
    /// <summary>Swings per second.</summary>
    public float speed = 1.6f;

    /// <summary>Largest swing of a limb in degrees.</summary>
    public float swing = 28f;

    readonly List<(Transform LeftArm, Transform RightArm, Transform LeftLeg, Transform RightLeg, Transform Torso, float Phase)> rigs = [];

    /// <summary>Adds a character built by <see cref="CharacterRig"/>.</summary>
    public void Add(SceneObject character, float phase)
    {
        var hips = character.Transform.Find(CharacterRig.Hips)!;
        var torso = hips.Find(CharacterRig.Torso)!;
        rigs.Add((torso.Find(CharacterRig.LeftArm)!, torso.Find(CharacterRig.RightArm)!, hips.Find(CharacterRig.LeftLeg)!,
            hips.Find(CharacterRig.RightLeg)!, torso, phase));
    }

    protected override void Tick()
    {
        float t = (float)Engine.Time.Time * speed * MathF.PI * 2f;
        foreach (var rig in rigs)
        {
            if (!SceneObject.IsLive(rig.Torso.SceneObject)) continue;
            float s = MathF.Sin(t + rig.Phase);
            var forward = Rotations.Euler(swing * s, 0f, 0f);
            var back = Rotations.Euler(-swing * s, 0f, 0f);
            rig.LeftArm.LocalRotation = back;
            rig.RightArm.LocalRotation = forward;
            rig.LeftLeg.LocalRotation = forward;
            rig.RightLeg.LocalRotation = back;
            rig.Torso.LocalRotation = Rotations.Euler(4f, 0f, 3f * s);
        }
    }
}
