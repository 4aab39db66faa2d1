using Kestrune.Content.Sounds;
using Kestrune.Plinth;

namespace Kestrune.Content.Effects;

/// <summary>The music loop: it starts when the game first reaches Home and keeps playing across levels.</summary>
public static class GameMusic
{
    public static void PlayOnHome(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.onStateChanged += state =>
        {
            if (state != Game.States.Home) return;
            var sound = KRManager.instance?.soundManager;
            if (sound == null) return;
            var player = sound.GetMusicAudiosource();
            // Already on (or paused by the player or an ad): a new level does not restart it.
            if (player != null && player.clip?.name == SoundLibrary.MainTheme && (player.isPlaying || player.isPaused)) return;
            sound.PlayMusic(SoundLibrary.MainTheme);
        };
    }
}
