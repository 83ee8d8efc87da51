using Quellary.Engine.Scene;

namespace Quellary.Game.World;

/// <summary>Shows or hides every loose prop below its object at once.</summary>
public sealed class UnfreezeManager : Component
{
    private static readonly Singleton<UnfreezeManager> InstanceSlot = new(SingletonPolicy.LastWins);

    public static UnfreezeManager? Instance => InstanceSlot.Instance;

    public UnfreezeOnCollision[] UnfreezeRigidbodies { get; private set; } = [];

    protected override void Awake() => InstanceSlot.Claim(this);

    protected override void OnDestroy() => InstanceSlot.Release(this);

    /// <summary>Collects every loose prop in its object and children.</summary>
    public void PopulateList() => UnfreezeRigidbodies = [.. SceneObject.GetComponentsInChildren<UnfreezeOnCollision>(true)];

    public void ShowAllPhysicalObjects()
    {
        foreach (var prop in UnfreezeRigidbodies)
        {
            prop.Show();
        }
    }

    public void HideAllPhysicalObjects()
    {
        foreach (var prop in UnfreezeRigidbodies)
        {
            prop.Hide();
        }
    }
}
