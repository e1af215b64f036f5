namespace CarpetRails.Engine;

public sealed partial class World
{
    /// <summary>The one-per-world instances of the persistent managers; see <see cref="Singleton{T}"/>.</summary>
    public WorldSingletons Singletons { get; } = new();
}
