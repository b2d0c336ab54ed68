using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>
/// Keeps inactive copies of template objects and hands them out (<see cref="Spawn"/>) and takes them back
/// (<see cref="Recycle"/>) instead of making and removing objects while a level runs. Every copy it hands out is
/// tracked with its template, so copies can go back one by one, per template or all at once, and be counted.
/// </summary>
/// <remarks>
/// Every operation is static and acts on <see cref="Current"/>, the scene's pool, made on first use when the scene has
/// none. The copy that has waited longest in a pool is handed out first. A copy is in a pool (inactive, a child of the
/// pool's object), handed out and tracked, or untracked: made for a template without a pool, or removed. Copies made
/// for a startup pool or by <see cref="CreatePool"/> carry a <see cref="PooledObject"/>; copies made because a pool ran
/// dry do not.
/// </remarks>
public sealed class ObjectPool : Component
{
    /// <summary>The pool in use; the newest pool takes it on create. Read it through <see cref="Current"/>.</summary>
    [ThreadStatic]
    public static ObjectPool? instance;

    /// <summary>Scratch list of <see cref="RecycleAll(SceneObject)"/>; empty between calls.</summary>
    [ThreadStatic] static List<SceneObject>? tempList;

    static List<SceneObject> TempList => tempList ??= [];

    /// <summary>Each template's inactive copies: handed out from the front, recycled copies appended at the back.</summary>
    readonly Dictionary<SceneObject, List<SceneObject>> pooledObjects = [];

    /// <summary>Every copy handed out and tracked, with its template.</summary>
    readonly Dictionary<SceneObject, SceneObject> spawnedObjects = [];

    /// <summary>When the startup pools are made.</summary>
    public StartupPoolMode startupPoolMode = StartupPoolMode.AtCreate;

    /// <summary>The pools to prepare.</summary>
    public StartupPool[] startupPools = [];

    bool startupPoolsCreated;

    /// <summary>Whether the startup pools have been made.</summary>
    public bool StartupPoolsCreated => startupPoolsCreated;

    /// <summary>
    /// The pool in use: <see cref="instance"/> while it lives; else the first active pool of the scene; else a new
    /// object "ObjectPool" at the origin with a new pool on it.
    /// </summary>
    public static ObjectPool Current
    {
        get
        {
            if (IsLive(instance)) return instance!;
            var engine = GameContext.Require(nameof(ObjectPool));
            var found = engine.Objects.FindObjectOfType<ObjectPool>();
            if (found == null)
            {
                var holder = engine.Objects.Create(nameof(ObjectPool));
                found = holder.AddComponent<ObjectPool>();
            }
            instance = found;
            return found;
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        if (startupPoolMode == StartupPoolMode.AtCreate) CreateStartupPools();
    }

    protected override void OnStart()
    {
        if (startupPoolMode == StartupPoolMode.AtStart) CreateStartupPools();
    }

    /// <summary>Makes the startup pools of <see cref="Current"/>, once per pool.</summary>
    public static void CreateStartupPools()
    {
        var pool = Current;
        if (pool.startupPoolsCreated) return;
        pool.startupPoolsCreated = true;
        foreach (var entry in pool.startupPools ?? [])
            if (entry != null) CreatePool(entry.templateObject, entry.size, entry.isParticle);
    }

    /// <summary>
    /// Makes a pool for <paramref name="templateObject"/> holding <paramref name="initialPoolSize"/> inactive copies, each
    /// with a <see cref="PooledObject"/>. Nothing happens without a template or when it has a pool already (an existing
    /// pool is not resized).
    /// </summary>
    public static void CreatePool(SceneObject? templateObject, int initialPoolSize = 0, bool isParticle = false)
    {
        if (templateObject == null) return;
        var pool = Current;
        if (pool.pooledObjects.ContainsKey(templateObject)) return;
        var list = new List<SceneObject>(Math.Max(0, initialPoolSize));
        pool.pooledObjects.Add(templateObject, list);
        if (initialPoolSize <= 0) return;
        // Copies of an inactive original are inactive, so none of them wakes up before its first spawn.
        bool wasActive = templateObject.ActiveSelf;
        templateObject.SetActive(false);
        try
        {
            while (list.Count < initialPoolSize)
            {
                var copy = pool.Engine.Objects.Instantiate(templateObject, pool.Transform);
                list.Add(copy);
                copy.AddComponent<PooledObject>().isParticle = isParticle;
            }
        }
        finally
        {
            templateObject.SetActive(wasActive);
        }
    }

    /// <summary>
    /// A copy of <paramref name="templateObject"/> under <paramref name="parent"/> (top level when null) at the local
    /// <paramref name="position"/> and <paramref name="rotation"/>: the oldest copy of its pool, else a new copy. Copies of
    /// a template with a pool are tracked; those of a template without one are not.
    /// </summary>
    public static SceneObject Spawn(SceneObject templateObject, Transform? parent = null, Vector3 position = default, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(templateObject);
        var pool = Current;
        var local = rotation ?? Quaternion.Identity;
        if (!pool.pooledObjects.TryGetValue(templateObject, out var list))
            return pool.NewCopy(templateObject, parent, position, local);

        SceneObject? copy = null;
        while (list.Count > 0 && copy == null)
        {
            var front = list[0];
            list.RemoveAt(0);
            // Copies removed while waiting in the pool drop out here.
            if (SceneObject.IsLive(front)) copy = front;
        }
        if (copy != null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = local;
            copy.SetActive(true);
        }
        else copy = pool.NewCopy(templateObject, parent, position, local);
        pool.spawnedObjects[copy] = templateObject;
        return copy;
    }

    SceneObject NewCopy(SceneObject templateObject, Transform? parent, Vector3 position, Quaternion rotation)
    {
        // The pose is set inside the batch, so the copy's on create already sees where it stands.
        using (Engine.Objects.Batch())
        {
            var copy = Engine.Objects.Instantiate(templateObject, parent);
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
            return copy;
        }
    }

    /// <summary>
    /// Puts a tracked copy back at the end of its pool, inactive, under the pool's object. An object the pool does not
    /// track (a second recycle included) is logged and removed.
    /// </summary>
    public static void Recycle(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var pool = Current;
        if (pool.spawnedObjects.TryGetValue(obj, out var templateObject))
        {
            pool.pooledObjects[templateObject].Add(obj);
            pool.spawnedObjects.Remove(obj);
            obj.Transform.SetParent(pool.Transform, worldPositionStays: true);
            obj.SetActive(false);
            return;
        }
        pool.Engine.Log.Warning("[POOL] Deleting an object that was not spawned");
        pool.Engine.Objects.Destroy(obj);
    }

    /// <summary>Recycles every tracked copy of <paramref name="templateObject"/>.</summary>
    public static void RecycleAll(SceneObject templateObject)
    {
        var pool = Current;
        foreach (var (copy, template) in pool.spawnedObjects)
            if (ReferenceEquals(template, templateObject)) TempList.Add(copy);
        RecycleTemp();
    }

    /// <summary>Recycles every tracked copy.</summary>
    public static void RecycleAll()
    {
        TempList.AddRange(Current.spawnedObjects.Keys);
        RecycleTemp();
    }

    static void RecycleTemp()
    {
        try
        {
            foreach (var copy in TempList) Recycle(copy);
        }
        finally
        {
            TempList.Clear();
        }
    }

    /// <summary>Whether <paramref name="obj"/> is a copy handed out and tracked.</summary>
    public static bool IsSpawned(SceneObject obj) => Current.spawnedObjects.ContainsKey(obj);

    /// <summary>The copies waiting in the pool of <paramref name="templateObject"/>; 0 without a pool.</summary>
    public static int CountPooled(SceneObject templateObject)
        => Current.pooledObjects.TryGetValue(templateObject, out var list) ? list.Count : 0;

    /// <summary>The tracked copies of <paramref name="templateObject"/> handed out.</summary>
    public static int CountSpawned(SceneObject templateObject)
    {
        int count = 0;
        foreach (var template in Current.spawnedObjects.Values)
            if (ReferenceEquals(template, templateObject)) count++;
        return count;
    }

    /// <summary>The copies waiting in every pool.</summary>
    public static int CountAllPooled()
    {
        int count = 0;
        foreach (var list in Current.pooledObjects.Values) count += list.Count;
        return count;
    }

    /// <summary>
    /// The copies waiting in the pool of <paramref name="templateObject"/>, in the order they would be handed out, in
    /// <paramref name="list"/> (emptied first unless <paramref name="appendList"/>) or a new list.
    /// </summary>
    public static List<SceneObject> GetPooled(SceneObject templateObject, List<SceneObject>? list = null, bool appendList = false)
    {
        list = Prepare(list, appendList);
        if (Current.pooledObjects.TryGetValue(templateObject, out var pooled)) list.AddRange(pooled);
        return list;
    }

    /// <summary>
    /// The tracked copies of <paramref name="templateObject"/> handed out, in <paramref name="list"/> (emptied first
    /// unless <paramref name="appendList"/>) or a new list.
    /// </summary>
    public static List<SceneObject> GetSpawned(SceneObject templateObject, List<SceneObject>? list = null, bool appendList = false)
    {
        list = Prepare(list, appendList);
        foreach (var (copy, template) in Current.spawnedObjects)
            if (ReferenceEquals(template, templateObject)) list.Add(copy);
        return list;
    }

    static List<SceneObject> Prepare(List<SceneObject>? list, bool appendList)
    {
        if (list == null) return [];
        if (!appendList) list.Clear();
        return list;
    }

    /// <summary>Removes every copy waiting in the pool of <paramref name="templateObject"/>; the pool stays, empty.</summary>
    public static void DestroyPooled(SceneObject templateObject)
    {
        var pool = Current;
        if (!pool.pooledObjects.TryGetValue(templateObject, out var list)) return;
        foreach (var copy in list) pool.Engine.Objects.Destroy(copy);
        list.Clear();
    }

    /// <summary>Recycles every tracked copy of <paramref name="templateObject"/>, then removes the whole pool's copies.</summary>
    public static void DestroyAll(SceneObject templateObject)
    {
        RecycleAll(templateObject);
        DestroyPooled(templateObject);
    }
}
