namespace Braidly.Game
{
    /// <summary>Marker of the modules kept by <see cref="ModuleManager"/>.</summary>
    public interface IModule { }
}
