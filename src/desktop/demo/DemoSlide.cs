using System.Numerics;
using Undertow.Platform;

namespace Undertow.Desktop.Demo;

/// <summary>Slides a demo doll to a target over a set time with the swim pose, as the game's cells do.</summary>
internal sealed class DemoSlide : Behaviour
{
    private Vector3 _from;
    private Vector3 _to;
    private float _duration;
    private float _elapsed;

    public bool moving { get; private set; }

    public Animator? animator;

    public void Begin(Vector3 to, float duration)
    {
        _from = transform.position;
        _to = to;
        _duration = Math.Max(0.01f, duration);
        _elapsed = 0f;
        moving = true;
        animator?.SetBool("Swim", true);
    }

    protected override void Update()
    {
        if (!moving)
        {
            return;
        }

        _elapsed += Time.deltaTime;
        var t = Math.Clamp(_elapsed / _duration, 0f, 1f);
        // Ease out, so a doll arrives softly instead of stopping dead.
        var eased = 1f - ((1f - t) * (1f - t));
        transform.position = Vector3.Lerp(_from, _to, eased);
        if (t >= 1f)
        {
            moving = false;
            animator?.SetBool("Swim", false);
        }
    }
}
