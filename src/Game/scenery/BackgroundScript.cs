/*
 * Launches scenery across the field on a repeating call. The start step stores the field's two
 * ends and the scene's offsets once, and each later call combines them with a freshly drawn
 * object, side and height.
 */
using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Sends an object past in the distance every 5 s, from beyond one end of the field to the other.</summary>
public class BackgroundScript : Component
{
    public const float Period = 5f;

    public List<Template> bgObjects = [];
    public Vector3 firstmappos;
    public Vector3 lastmappos;
    public float baslangicMesafe = -5f;
    public float pivotYukseklik;
    public float rndyukseklik = 7f;
    public int rndobj;
    public int rl;

    private static readonly SceneLookup FirstMap = SceneLookup.ByTag(Tags.FirstMap).Optional("menu scenes run the ambience without a battlefield");
    private static readonly SceneLookup LastMap = SceneLookup.ByTag(Tags.LastMap).Optional("menu scenes run the ambience without a battlefield");

    protected override void OnStart()
    {
        firstmappos = FirstMap.Find(Host)?.Transform.Position ?? Vector3.Zero;
        lastmappos = LastMap.Find(Host)?.Transform.Position ?? Vector3.Zero;
        var scene = Host.Scenes.ActiveName;
        // Measured outward from either end: with the first end at x = -6, 5 starts an object at
        // -11, off the field, while -5 starts it at -1, inside.
        baslangicMesafe = scene.Contains("Login", StringComparison.Ordinal) ? -5f : 5f;
        if (scene.Contains("Troops", StringComparison.Ordinal))
            pivotYukseklik = -1f;
        CallRepeating(nameof(CreateBackgroundObject), 0f, Period);
    }

    public void CreateBackgroundObject()
    {
        if (bgObjects.Count == 0)
            return;
        rndobj = Host.Random.Range(0, bgObjects.Count);
        rl = Host.Random.Range(0, 2);
        rndyukseklik = Host.Random.Range(2.4f, 4.3f);
        // With the first end at y = -2.64 this gives about -0.24 to 1.66, and one lower in
        // "Troops" scenes.
        var y = firstmappos.Y + rndyukseklik + pivotYukseklik;
        // The half turn about Y points the object's own right towards the left, so one moving
        // along it crosses back over the field.
        if (rl == 1)
            Create(bgObjects[rndobj], new Vector3(lastmappos.X + baslangicMesafe, y, 0f), Engine.Rotation.Euler(0f, 180f, 0f));
        else
            Create(bgObjects[rndobj], new Vector3(firstmappos.X - baslangicMesafe, y, 0f), Quaternion.Identity);
    }
}
