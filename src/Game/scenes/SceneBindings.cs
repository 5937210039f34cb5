using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// What a scene's widgets do when they are used, in a form the scene lint can follow: a message by method name to
/// one scene object (or to the object carrying a tag, looked up when it is sent), or a change of scene. Bound
/// methods of components need no wrapper; a lambda does, since nothing can tell where it leads.
/// </summary>
public static class SceneBindings
{
    /// <summary>A click sends <paramref name="method"/> to <paramref name="receiver"/>.</summary>
    public static SceneMessage OnClickSend(this Button button, SceneObject receiver, string method)
    {
        ArgumentNullException.ThrowIfNull(button);
        var message = SceneMessage.To(receiver, method);
        button.OnClick.AddListener(message.Send);
        return message;
    }

    /// <summary>A click sends <paramref name="method"/> with <paramref name="argument"/> to <paramref name="receiver"/>.</summary>
    public static SceneMessage OnClickSend(this Button button, SceneObject receiver, string method, object argument)
    {
        ArgumentNullException.ThrowIfNull(button);
        var message = SceneMessage.To(receiver, method, argument);
        button.OnClick.AddListener(message.Send);
        return message;
    }

    /// <summary>A click loads the scene named <paramref name="scene"/>.</summary>
    public static SceneChange OnClickLoad(this Button button, Host host, string scene)
    {
        ArgumentNullException.ThrowIfNull(button);
        var change = new SceneChange(host, scene);
        button.OnClick.AddListener(change.Load);
        return change;
    }
}

/// <summary>
/// An order by method name to one scene object, or to the first active object with a tag at the moment it is sent.
/// A receiver is required: a binding that reaches nothing is an error in the log, not a silent no-op.
/// </summary>
public sealed class SceneMessage
{
    private readonly Host? host;

    private SceneMessage(SceneObject? receiver, Host? host, string? receiverTag, string method, object? argument, bool hasArgument)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        Receiver = receiver;
        this.host = host;
        ReceiverTag = receiverTag;
        Method = method;
        Argument = argument;
        HasArgument = hasArgument;
    }

    /// <summary>The object the message goes to, when it is fixed.</summary>
    public SceneObject? Receiver { get; }

    /// <summary>The tag the receiver is found by, when it is looked up at send time.</summary>
    public string? ReceiverTag { get; }

    public string Method { get; }

    public object? Argument { get; }

    public bool HasArgument { get; }

    public static SceneMessage To(SceneObject receiver, string method)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        return new SceneMessage(receiver, null, null, method, null, false);
    }

    public static SceneMessage To(SceneObject receiver, string method, object argument)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        return new SceneMessage(receiver, null, null, method, argument, true);
    }

    /// <summary>To the first active object tagged <paramref name="tag"/> when the message is sent.</summary>
    public static SceneMessage ToTagged(Host host, string tag, string method, object? argument)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentException.ThrowIfNullOrEmpty(tag);
        return new SceneMessage(null, host, tag, method, argument, argument != null);
    }

    /// <summary>The object the message would reach now, or null.</summary>
    public SceneObject? Resolve()
    {
        if (Receiver != null)
        {
            return Receiver.IsAlive() ? Receiver : null;
        }

        return host?.FindWithTag(ReceiverTag!);
    }

    public void Send()
    {
        var receiver = Resolve();
        if (receiver == null)
        {
            var log = host?.Log ?? Receiver?.Host.Log;
            log?.Warning($"{Call()} was sent to {Describe()}, which is not in the scene.");
            return;
        }

        if (HasArgument)
        {
            receiver.Send(Method, Argument);
        }
        else
        {
            receiver.Send(Method);
        }
    }

    /// <summary>The receiver as a person reads it: "\"Target\"" or "the object tagged \"CreateManager\"".</summary>
    public string Describe() => Receiver != null ? $"\"{Receiver.Name}\"" : $"the object tagged \"{ReceiverTag}\"";

    public override string ToString() => $"{Call()} to {Describe()}";

    private string Call() => $"{Method}({(HasArgument ? Convert.ToString(Argument, System.Globalization.CultureInfo.InvariantCulture) : "")})";
}

/// <summary>A change to the scene named <see cref="Scene"/>.</summary>
public sealed class SceneChange(Host host, string scene)
{
    public string Scene { get; } = scene;

    public void Load() => host.LoadScene(Scene);

    public override string ToString() => $"load \"{Scene}\"";
}
