namespace Bulwark.Platform.Physics;

// A fingerprint of the simulation, for telling whether two runs played the same game.
public sealed partial class PhysicsWorld
{
    readonly List<RigidBody> hashOrder = [];

    static readonly Comparison<RigidBody> ByCreation = static (a, b) => a.sequence.CompareTo(b.sequence);

    /// <summary>
    /// A hash of the pose of every body in the world: position and rotation, body by body in the order the bodies'
    /// components were created, over the exact bits of the numbers. Two runs of the same content and input give the
    /// same hash; any difference in any pose, however small, changes it. 64-bit FNV-1a; bodies still waiting to join
    /// the world are not counted.
    /// </summary>
    public ulong PoseHash()
    {
        hashOrder.Clear();
        hashOrder.AddRange(liveBodies);
        hashOrder.Sort(ByCreation);
        var hash = FnvOffset;
        foreach (var b in hashOrder)
        {
            var jb = b.handle!;
            var p = jb.Position;
            var q = jb.Orientation;
            hash = Mix(hash, b.sequence);
            hash = Mix(hash, p.X);
            hash = Mix(hash, p.Y);
            hash = Mix(hash, p.Z);
            hash = Mix(hash, q.X);
            hash = Mix(hash, q.Y);
            hash = Mix(hash, q.Z);
            hash = Mix(hash, q.W);
        }
        hashOrder.Clear();
        return hash;
    }

    const ulong FnvOffset = 14695981039346656037UL;
    const ulong FnvPrime = 1099511628211UL;

    static ulong Mix(ulong hash, float value) => Mix(hash, BitConverter.SingleToUInt32Bits(value), 4);

    static ulong Mix(ulong hash, long value) => Mix(hash, (ulong)value, 8);

    static ulong Mix(ulong hash, ulong bits, int bytes)
    {
        for (int i = 0; i < bytes; i++)
        {
            hash ^= (byte)(bits >> (8 * i));
            hash *= FnvPrime;
        }
        return hash;
    }
}
