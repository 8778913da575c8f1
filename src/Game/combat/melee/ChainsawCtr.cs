/*
 * Ties a melee weapon's chain animation and three sounds to its use state. SetIsUse drives the
 * animator and plays the end sound, while Update plays the start sound, then the loop, and runs
 * the block rays during a damage window. hasPlayedStart and isLooping carry that sequence between
 * frames, and Update clears both while the weapon is out of use.
 */
using Engine;

namespace Vesk.Item
{
    /// <summary>An animated chain with start, running and end sounds.</summary>
    public class ChainsawCtr : MeleeCtr
    {
        public const string IsUseParameter = "IsUse";

        public Animator? animator;
        public AudioClip? chainsawStartSound;
        public AudioClip? chainsawEndSound;
        public bool hasPlayedStart;
        public bool isLooping;
        private string? _startChannel, _endChannel;

        protected override void PrepareAhead(string channel)
        {
            GameAudio.instance?.NameChannelAhead(SideChannel(channel, "_start", ref _startChannel));
            GameAudio.instance?.NameChannelAhead(SideChannel(channel, "_end", ref _endChannel));
        }

        public override void SetIsUse(bool isUse)
        {
            // Read before the base call overwrites isUse, so the end sound plays on a
            // true-to-false change and not on repeated false calls.
            bool was = this.isUse;
            base.SetIsUse(isUse);
            animator?.SetBool(IsUseParameter, isUse);
            if (was && !isUse)
                GameAudio.SFX(SoundChannelWith("_end", ref _endChannel), chainsawEndSound, 0.8f, false);
        }

        protected override void Update()
        {
            if (!isUse)
            {
                GameAudio.instance?.StopSoundFX(SoundChannel);
                hasPlayedStart = false;
                isLooping = false;
                return;
            }
            if (attacking)
                Attacking();
            if (!hasPlayedStart)
            {
                GameAudio.SFX(SoundChannelWith("_start", ref _startChannel), chainsawStartSound, 0.8f, false);
                hasPlayedStart = true;
                isLooping = false;
                return;
            }
            var start = GameAudio.instance?.GetChannel(SoundChannelWith("_start", ref _startChannel));
            // A missing start channel counts as finished. The loop still waits for a damage
            // window, and isLooping stops it restarting every frame.
            if ((start == null || !start.isPlaying) && attacking && !isLooping)
            {
                GameAudio.SFX(SoundChannel, itemSound, 0.8f, true);
                isLooping = true;
            }
        }
    }
}
