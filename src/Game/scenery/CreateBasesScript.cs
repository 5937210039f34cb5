using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Puts decorative bases on some of the field's "centerbase" places (at least one when there are any).</summary>
public class CreateBasesScript : Component
{
    public const float Spread = 1.2f;

    /// <summary>Decorative base templates; the first four are the ones drawn.</summary>
    public List<Template> bases = [];

    /// <summary>The template drawn last.</summary>
    public Template? rndbase;

    /// <summary>Bases placed.</summary>
    public int count;

    protected override void OnStart()
    {
        var places = Host.FindAllWithTag(Tags.CenterBase);
        foreach (var place in places)
        {
            // One place in two, on average.
            if (Host.Random.Range(0, 2) == 0)
                PlaceAt(place);
        }
        if (count == 0 && places.Count > 0)
            PlaceAt(places[Host.Random.Range(0, places.Count)]);
    }

    private void PlaceAt(SceneObject place)
    {
        rndbase = bases[Host.Random.Range(0, Math.Min(4, bases.Count))];
        var obj = Create(rndbase);
        if (obj == null)
            return;
        var x = place.Transform.Position.X + Host.Random.Range(-Spread, Spread);
        obj.Transform.Position = new Vector3(x, obj.Transform.Position.Y, 0f);
        count++;
    }
}
