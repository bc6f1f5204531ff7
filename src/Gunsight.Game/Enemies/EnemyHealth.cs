using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>An enemy's remaining health; the player's gun takes one point per hit.</summary>
public class EnemyHealth : Behaviour
{
    /// <summary>Remaining health; authored per enemy (1 if none is given).</summary>
    public int EnemyMaxHealth = 1;

    /// <summary>Sets the health bar "EnemyHealthCanv/Slider" full at the authored health.</summary>
    protected override void Start()
    {
        var slider = Transform.Find("EnemyHealthCanv/Slider")?.GameObject.GetComponent<Slider>();
        if (slider == null)
        {
            Log.Error($"Enemy \"{Name}\" has no health bar \"EnemyHealthCanv/Slider\".");
            return;
        }
        slider.MaxValue = EnemyMaxHealth;
        slider.Value = EnemyMaxHealth;
    }
}
