using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>The sleeve or hull patch that shows the country flag of its unit's side.</summary>
public sealed class ArmaScript : Component
{
    /// <summary>The patch sits just in front of (player) or behind (enemy, turned round) the body.</summary>
    public const float LeftDepth = -0.2f;
    public const float RightDepth = 0.2f;

    protected override void OnStart()
    {
        var isLeft = SceneObject.Parent?.CompareTag(Sides.Left) == true;
        var manager = GameManager.instance.OrNone();
        var renderer = GetComponent<SpriteRenderer>() ?? SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (manager != null && renderer != null)
        {
            var flag = isLeft ? manager.LeftFlag : manager.RightFlag;
            renderer.Sprite = Host.Resources.LoadSprite(GameManager.FlagPictureFolder + flag);
        }

        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, isLeft ? LeftDepth : RightDepth);
    }
}
