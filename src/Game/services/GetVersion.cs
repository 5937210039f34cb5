using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>The version label: the text below it shows the stored "VersionNo".</summary>
public sealed class GetVersion : Component
{
    public Text? txtVersion;

    protected override void OnStart()
    {
        txtVersion = SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        if (txtVersion != null)
        {
            txtVersion.Value = Host.Store.GetString(PersistentKeys.VersionNo);
        }
    }
}
