using Tervalor.Engine.Audio;

namespace Tervalor.Engine;

public partial class Host
{
    private AudioModule? audio;

    /// <summary>The listener volume, the sound device and the record of what was played (created on first use).</summary>
    public AudioModule Audio => audio ??= new AudioModule(this);
}
