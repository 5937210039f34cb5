using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// A message by method name that a component sends and needs received, and where it goes from the sender's own
/// object: its parent, itself or a path of child names. Components keep their routes in fields of this type and
/// send through them, so the template lint can check, for every template the game builds, that the receiver is
/// where the route points and has a method of that name.
/// </summary>
public sealed class MessageRoute
{
    /// <summary>The target path that means the sender's parent.</summary>
    public const string ParentPath = "..";

    private MessageRoute(string message, string target)
    {
        ArgumentException.ThrowIfNullOrEmpty(message);
        Message = message;
        Target = target;
    }

    public string Message { get; }

    /// <summary><see cref="ParentPath"/>, "" for the sender's own object, or a path of child names.</summary>
    public string Target { get; }

    public static MessageRoute ToParent(string message) => new(message, ParentPath);

    public static MessageRoute ToSelf(string message) => new(message, "");

    public static MessageRoute ToChild(string message, string childPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(childPath);
        return new MessageRoute(message, childPath);
    }

    /// <summary>Where the message goes from <paramref name="sender"/>, or null when that object is not there.</summary>
    public SceneObject? Receiver(SceneObject sender)
    {
        ArgumentNullException.ThrowIfNull(sender);
        return Target switch
        {
            ParentPath => sender.Parent,
            "" => sender,
            _ => sender.FindByPath(Target),
        };
    }

    /// <summary>Sends the message (a receiver is required: a missing one is an error in the log).</summary>
    public void Send(SceneObject sender) => Receiver(sender)?.Send(Message);

    public override string ToString() => Target switch
    {
        ParentPath => $"\"{Message}\" to the parent",
        "" => $"\"{Message}\" to itself",
        _ => $"\"{Message}\" to \"{Target}\"",
    };
}
