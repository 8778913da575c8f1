using Engine;

namespace Vesk.Item
{
    /// <summary>A plain blade; its sound plays while a window is open.</summary>
    public class StabbingCtr : MeleeCtr
    {
        protected override void Update()
        {
            StepMelee();
            if (!isUse || !attacking)
                return;
            var audio = GameAudio.instance;
            if (audio == null || audio.GetChannel(SoundChannel)?.isPlaying == true)
                return;
            GameAudio.SFX(SoundChannel, itemSound, 0.8f, false);
        }
    }
}
