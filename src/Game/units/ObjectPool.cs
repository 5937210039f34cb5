using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// Keeps copies of templates for reuse, by template name: a request reactivates a switched-off copy where there is
/// one and otherwise creates one from "Prefabs/" + the folder of the name's first word, up to a cap per name. Its
/// object is also the parent of the player's soldier teams.
/// </summary>
public sealed class ObjectPool : Component
{
    public const string ObjectName = "ObjectPool";

    public static ObjectPool? instance
    {
        get => GameSession.CurrentOrNull?.objectPool;
        set => GameSession.Current.objectPool = value;
    }

    /// <summary>Folder under "Prefabs/" by the template name's first word (before the first "_"; letter case counts):
    /// the machines' template folders, and the pool's own for soldiers, bombs, bullets and bursts.</summary>
    public static IReadOnlyDictionary<string, string> Folders { get; } = BuildFolders();

    private static Dictionary<string, string> BuildFolders()
    {
        var folders = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var family in UnitCatalogue.Families)
        {
            if (family != UnitCatalogue.Soldier)
                folders[family.Word.ToLowerInvariant()] = family.TemplateFolder["Prefabs/".Length..].TrimEnd('/');
        }
        folders["soldier"] = "Soldiers";
        folders["bomb"] = "Bombs";
        folders["bullet"] = "Bullets";
        folders["explotion"] = "Explotions";
        return folders;
    }

    public const string OtherFolder = "Other";

    private readonly Dictionary<string, List<SceneObject>> pooledObjects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> maxLimits = new(StringComparer.Ordinal);
    private SceneObject? newObj;
    private List<SceneObject>? pool;
    private string fname = "";
    private Template? prefab;

    /// <summary>The known pool of the running scene, or null; <see cref="Of"/> also finds or makes one.</summary>
    public static ObjectPool? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The scene's pool on <paramref name="host"/>: the known one, else one found in the scene, else one
    /// added to the object named "ObjectPool" (made if missing).</summary>
    public static ObjectPool Of(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var session = GameSession.Of(host);
        if (session.objectPool.IsAlive())
            return session.objectPool;
        var found = host.FindComponent<ObjectPool>();
        if (found != null)
            return session.objectPool = found;
        // The battle screen names the pool's object; it gets its pool here if the scene did not give it one.
        var obj = host.Find(ObjectName) ?? new SceneObject(host, ObjectName);
        return obj.AddComponent<ObjectPool>();
    }

    /// <summary>The folder under "Prefabs/" for a template name.</summary>
    public static string FolderOf(string name)
    {
        var cut = name.IndexOf('_', StringComparison.Ordinal);
        var word = cut < 0 ? name : name[..cut];
        return Folders.TryGetValue(word, out var folder) ? folder : OtherFolder;
    }

    /// <summary>How many live copies of a name the pool holds (active or not).</summary>
    public int CountOf(string name) => pooledObjects.TryGetValue(name, out var list) ? Prune(list).Count : 0;

    // A later pool replaces an earlier one.
    protected override void OnCreate() => GameSession.Of(Host).objectPool = this;

    protected override void OnStart() => SetMaxLimit("Soldier_Type2", 3);

    protected override void OnDestroyed()
    {
        var session = GameSession.Of(Host);
        if (ReferenceEquals(session.objectPool, this))
            session.objectPool = null;
    }

    public void SetMaxLimit(string name, int limit) => maxLimits[name] = limit;

    /// <summary>A switched-off copy of <paramref name="name"/> placed and switched on, or a new copy; null when the
    /// template does not exist or the name's cap is reached.</summary>
    public SceneObject? GetObject(string name, Vector3 position, Quaternion rotation)
    {
        newObj = null;
        if (pooledObjects.TryGetValue(name, out pool))
        {
            foreach (var o in Prune(pool))
            {
                if (!o.ActiveInHierarchy)
                {
                    o.Transform.SetPositionAndRotation(position, rotation);
                    o.SetActive(true);
                    newObj = o;
                    break;
                }
            }
        }

        if (newObj == null)
        {
            fname = FolderOf(name);
            var path = "Prefabs/" + fname + "/" + name;
            prefab = Host.Resources.HasTemplate(path) ? Host.Resources.LoadTemplate(path) : null;
            if (prefab == null)
            {
                Log.Warning("Prefab with name " + name + " not found in the Resources folder.");
                return null;
            }
            if (pool != null && maxLimits.TryGetValue(name, out var cap) && pool.Count >= cap)
                return null;
            newObj = Host.Create(prefab, position, rotation);
            if (newObj == null)
                return null;
            newObj.SetActive(true);
            if (pool == null)
            {
                pool = [];
                pooledObjects[name] = pool;
            }
            pool.Add(newObj);
        }

        newObj.SetParent(SceneObject);
        return newObj;
    }

    /// <summary>Switches a copy off; it stays in its list for the next request of its name.</summary>
    public void ReturnObject(SceneObject? obj)
    {
        if (obj.IsAlive())
            obj.SetActive(false);
    }

    // Copies their owners destroyed (a shell that burst, a soldier that died) no longer count against the cap.
    private static List<SceneObject> Prune(List<SceneObject> list)
    {
        list.RemoveAll(o => !o.IsAlive() || o.IsPendingDestroy);
        return list;
    }
}
