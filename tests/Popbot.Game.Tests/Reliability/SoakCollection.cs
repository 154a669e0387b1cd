namespace Popbot.Gameplay.Tests.Reliability;

/// <summary>
/// The soak runs alone: the heap it reads is the whole process's, and with test classes running
/// beside it their objects would read as the soak's growth.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}
