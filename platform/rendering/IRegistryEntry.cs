namespace Popbot.Platform.Rendering;

/// <summary>A component that knows its slot in a <see cref="Registry{T}"/>, for removal without a search.</summary>
internal interface IRegistryEntry
{
    int RegistryIndex { get; set; }
}
