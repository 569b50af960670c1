namespace BossBash.Engine.Core;

/// <summary>
/// A behaviour that can go back to the state its template built, so an <see cref="ObjectPool"/> may hand its object
/// out again. Called while the object is inactive, before it is placed and switched on.
/// </summary>
public interface IReusable
{
    void ResetForReuse();
}
