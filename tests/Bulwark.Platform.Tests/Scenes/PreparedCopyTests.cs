using System.Numerics;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tests.Animation;

namespace Bulwark.Platform.Tests.Scenes;

/// <summary>
/// A template's rig parts and animator controller are found and bound once, on the template, and handed to its
/// copies: each copy still ends up with its own bones, and a copy changed before it comes to life is not given what
/// was worked out for the template.
/// </summary>
public class PreparedCopyTests
{
    static readonly AnimatorController EnemyController = ContentFiles.Asset<AnimatorController>("EnemyController");
    static readonly AnimatorController CharacterController = ContentFiles.Asset<AnimatorController>("CharacterController");

    /// <summary>A template like the shipped enemy: a puppet child naming a rig, its bones present or left to be made.</summary>
    static SceneObject Template(Engine e, bool withBones)
    {
        var template = e.Objects.CreateTemplate("Enemy");
        var puppet = e.Objects.CreateTemplate("Puppet", template.Transform);
        // The bones alone: the parts are added to a renderer that is then thrown away.
        if (withBones) CharacterRig.AddParts(e, puppet, new SkinnedMeshRenderer(), RigMeshes.Low());
        puppet.AddComponent<SkinnedMeshRenderer>().Rig = RigDetail.Low;
        puppet.AddComponent<Animator>().controller = EnemyController;
        puppet.AddComponent<ReadyCounter>();
        return template;
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (; t != null; t = t.Parent!)
            if (t == root) return true;
        return false;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachCopy_DrawsItsRigAtItsOwnBones_AndTheTemplateKeepsNone(bool bonesOnTemplate)
    {
        using var w = new TestWorld();
        w.Scene("A", _ => { });
        w.Start();
        var e = w.Engine;
        var template = Template(e, bonesOnTemplate);
        int templateBones = template.Transform.Find("Puppet")!.ChildCount;
        var copies = new[] { new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f) }
            .Select(at => e.Objects.Instantiate(template, at, Quaternion.Identity)).ToArray();
        w.Host.Step();

        foreach (var copy in copies)
        {
            var parts = copy.GetComponentInChildren<SkinnedMeshRenderer>()!.Parts;
            Assert.Equal(6, parts.Count);
            Assert.All(parts, p => Assert.True(IsUnder(p.Bone, copy.Transform), $"a part of {copy.Name} follows {p.Bone.SceneObject.Path}"));
            Assert.Equal(copy.Transform.Position.X, parts[0].WorldMatrix.Translation.X, 3);
        }
        Assert.Empty(template.GetComponentInChildren<SkinnedMeshRenderer>()!.Parts);
        Assert.Equal(templateBones, template.Transform.Find("Puppet")!.ChildCount);
        Assert.Empty(e.HookFailures);
    }

    [Fact]
    public void ACopyGivenAnotherController_BeforeItStarts_PlaysThatOne()
    {
        using var w = new TestWorld();
        w.Scene("A", _ => { });
        w.Start();
        var e = w.Engine;
        var template = Template(e, withBones: true);
        var enemy = e.Objects.Instantiate(template);
        var other = e.Objects.Instantiate(template);
        var swapped = other.GetComponentInChildren<Animator>()!;
        swapped.controller = CharacterController;
        w.Host.Step();

        // "Push" is the character's state; the enemy's controller has none.
        swapped.SetBool("pushing", true);
        enemy.GetComponentInChildren<Animator>()!.SetTrigger("pushed");
        w.Host.Step(10);
        Assert.Equal("Push", swapped.CurrentState);
        Assert.Equal("Stagger", enemy.GetComponentInChildren<Animator>()!.CurrentState);
        Assert.Empty(e.HookFailures);
    }
}
