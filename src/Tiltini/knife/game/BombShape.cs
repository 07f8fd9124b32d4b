namespace Tiltini.Knife.Game;

/// <summary>Shows a bomb's spiked outline while the comfort setting asks for bombs told apart by shape.</summary>
public sealed class BombShape : Component
{
    public GameObject? spikes;

    protected override void Update()
    {
        bool on = Comfort.bombShapes;
        if (spikes is not null && spikes.activeSelf != on) spikes.SetActive(on);
    }
}
