/*
 * Gives the benchmark components that are nearly all data: BenchEnemy and BenchPart can point at
 * each other, and only BenchEnemy runs code on creation.
 */
using System.Numerics;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Bench.Content;

// Enemy-like components for the content benchmark: a handful of tuning values, references and lists, as a level's
// enemies carry.

public enum BenchGait
{
    /// <summary>
    /// Value zero, so a new BenchEnemy, whose gait has no initializer, starts here; reordering
    /// changes that.
    /// </summary>
    Idle,
    Chase,
    Stunned,
}

public sealed class BenchEnemy : Component
{
    public float forceCo = 1f;
    public float chaseRange = 8f;
    public float stunDuration = 1.5f;
    public bool isChaser;
    public BenchGait gait;
    public Color tint = Color.Red;
    public Vector3 pushDirection = Vector3.UnitZ;
    public SceneObject? target;
    public Transform? body;
    public BenchPart? buffer;
    /// <summary>
    /// Each instance allocates its own empty list.
    /// </summary>
    public List<float> stunTimes = [];

    int created;

    protected override void OnCreate() => created++;
}

public sealed class BenchHealth : Component
{
    public int hitPoints = 1;
    public float fallHeight = -5f;
    public SceneObject? deathEffect;
}

public sealed class BenchPart : Component
{
    public float radius = 0.5f;
    public bool isTrigger;
    /// <summary>
    /// Null until assigned from outside, like BenchEnemy.buffer.
    /// </summary>
    public BenchEnemy? owner;
}
