using Velto.Engine.Audio;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.multiplayer;

namespace Velto.Game.ship;

/// <summary>
/// The player ship's health and its bar on the screen: child 0 of "Canvas", where enemies find it to deal
/// damage. The fill follows the health; the colour runs from green through yellow to red.
/// </summary>
public sealed class Healthbar : Behaviour
{
    public Slider? healthbarDisplay;
    public SceneObject? player;
    public bool ismultiplayer;
    public float health = 100f;
    private int healthPercentage = 100;
    public float minimumHealth;
    public float maximumHealth = 100f;
    public int lowHealth = 33;
    public int highHealth = 66;
    public bool regenerateHealth;
    public float healthPerSecond;
    public Color highHealthColor = new(0.35f, 1f, 0.35f, 1f);
    public Color mediumHealthColor = new(0.94503f, 1f, 0.44811f, 1f);
    public Color lowHealthColor = new(1f, 0.25943f, 0.25943f, 1f);
    public SceneObject? damageaudio;

    /// <summary>The colour of the bar's fill picture, the child "Bar".</summary>
    public Color BarColor => Bar?.Color ?? highHealthColor;

    // The slider keeps its fill picture once found, so the bar is not searched for on every refresh.
    private Image? Bar => GetComponent<Slider>()?.Fill;

    protected override void OnStart()
    {
        healthbarDisplay ??= GetComponent<Slider>();
        if (healthbarDisplay is not null)
        {
            healthbarDisplay.MinValue = minimumHealth;
            healthbarDisplay.MaxValue = maximumHealth;
        }
        UpdateHealth();
    }

    protected override void OnFrame()
    {
        healthPercentage = (int)MathF.Round(maximumHealth * (health / 100f), MidpointRounding.ToEven);
        // The mirrored health reaches the bar too, or the bar would stand still for the whole match.
        if (ismultiplayer && player?.GetComponent<multiplayerhealth>() is { } networked && networked.health != health)
        {
            health = networked.health;
            UpdateHealth();
        }
        if (health < minimumHealth) health = minimumHealth;
        // Above the maximum the slider is already full, so the cut needs no refresh.
        if (health > maximumHealth)
        {
            health = maximumHealth;
            return;
        }
        // A ship worn down to its minimum is lost: mending must not lift it back before the mission sees it.
        if (health < maximumHealth && health > minimumHealth && regenerateHealth)
        {
            health += healthPerSecond * Clock.DeltaTime;
            UpdateHealth();
        }
    }

    public void TakeDamage(float amount)
    {
        health -= amount;
        // A beam hurts every frame: starting the sound again each time would cut it to a click, never heard.
        if (damageaudio?.GetComponent<AudioSource>() is { IsPlaying: false } sound) sound.Play();
        UpdateHealth();
    }

    public void GainHealth(float amount)
    {
        health += amount;
        UpdateHealth();
    }

    public void SetHealth(float value)
    {
        health = value;
        UpdateHealth();
    }

    public void ToggleRegeneration() => regenerateHealth = !regenerateHealth;

    public void ChangeHealthbarColor(Color colorToChangeTo)
    {
        if (Bar is { } bar) bar.Color = colorToChangeTo;
    }

    /// <summary>
    /// Refreshes the bar. The colour follows the percentage of the previous frame, so right after a hit it
    /// still shows the band the ship was in.
    /// </summary>
    public void UpdateHealth()
    {
        if (healthPercentage <= lowHealth && health >= minimumHealth && BarColor != lowHealthColor)
            ChangeHealthbarColor(lowHealthColor);
        else if (healthPercentage > highHealth)
        {
            if (health <= maximumHealth)
                ChangeHealthbarColor(Color.Lerp(mediumHealthColor, highHealthColor, (healthPercentage - 67) / 33f));
        }
        // The health value is held against the per-cent threshold as a plain number.
        else if (health > lowHealth)
            ChangeHealthbarColor(Color.Lerp(lowHealthColor, mediumHealthColor, (healthPercentage - 25) / 41f));
        if (healthbarDisplay is not null) healthbarDisplay.Value = health;
    }
}
