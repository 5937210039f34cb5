using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>A rock burst: a handful of pieces of random size thrown from the burst point, and a crater on the ground
/// under it as large as the last piece.</summary>
public sealed class ExplodeRocks : Component
{
    public const string CraterPath = "Prefabs/Cukur";

    /// <summary>The crater lies on the battlefield's ground line.</summary>
    public const float CraterY = -2.7f;

    /// <summary>The burst lives this many game seconds times the time scale.</summary>
    public const float Lifetime = 6f;

    public List<Template?> prefabArray = [];
    public int numberOfPrefabsToInstantiate = 5;
    public Vector3 minSize = new(0.5f, 0.5f, 0.5f);
    public Vector3 maxSize = new(2f, 2f, 2f);
    private Vector3 randomScale;

    /// <summary>The scale of the last piece.</summary>
    public Vector3 RandomScale => randomScale;

    protected override void OnStart()
    {
        if (prefabArray.Count == 0)
        {
            Log.Warning("Prefab array is empty. Please assign prefabs.");
            return;
        }
        if (numberOfPrefabsToInstantiate <= 0)
        {
            Log.Warning("Number of prefabs to instantiate must be greater than 0.");
            return;
        }
        var at = Transform.Position;
        for (var i = 0; i < numberOfPrefabsToInstantiate; i++)
        {
            var template = prefabArray[Host.Random.Range(0, prefabArray.Count)];
            randomScale = new Vector3(Host.Random.Range(minSize.X, maxSize.X), Host.Random.Range(minSize.Y, maxSize.Y),
                Host.Random.Range(minSize.Z, maxSize.Z));
            var piece = Host.Create(template, at, Quaternion.Identity);
            if (piece != null)
                piece.Transform.LocalScale = randomScale;
        }
        var crater = Host.Create(Host.Resources.LoadTemplate(CraterPath), new Vector3(at.X, CraterY, 0f), Quaternion.Identity);
        if (crater != null)
            crater.Transform.LocalScale = randomScale;
        Destroy(SceneObject, Lifetime * Time.TimeScale);
    }
}
