namespace Kestrune;

/// <summary>A one-hit minion: an ordinary enemy whose health is 1 whatever its template says.</summary>
public class MiniAI : Enemy
{
    protected override void Start()
    {
        base.Start();
        health = 1f;
    }

    protected override void Update() => base.Update();
}
