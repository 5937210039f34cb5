namespace Tervalor.Engine;

/// <summary>
/// On a component's field: a recycled copy (see <see cref="Template.Recycled"/>) keeps what the field held in its
/// last life instead of taking back the value it was built with. For buffers that are cleared or refilled before
/// use, and sources that are set up again before use, so that a reused copy allocates them only once.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute;
