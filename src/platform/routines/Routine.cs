namespace Undertow.Platform;

/// <summary>A running timed routine, owned by the behaviour that started it.</summary>
public sealed class Routine
{
    internal readonly IEnumerator<Wait> body;
    internal Wait wait;
    internal double waitStart;
    internal int waitFrame;

    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        this.Owner = owner;
        this.body = body;
    }

    /// <summary>The behaviour that owns the routine.</summary>
    public Behaviour Owner { get; }

    /// <summary>True until the routine has finished or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        body.Dispose();
    }

    internal void Finish()
    {
        IsRunning = false;
    }
}
