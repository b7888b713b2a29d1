namespace Tarvell.Engine.Core;

/// <summary>
/// Work from other threads (HTTP completions, SDK callbacks) is posted here and runs on the main
/// loop between input and update; nothing else touches game state.
/// </summary>
public interface IMainThread
{
    void Post(Action work);
}
