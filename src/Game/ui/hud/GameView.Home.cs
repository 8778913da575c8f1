using Engine;
using Pg58.Ads;
using Vesk.Utils;

namespace Vesk.Controller
{
    public partial class GameView
    {
        /// <summary>Saves the world and the player, then goes back to the home scene.</summary>
        public void OnClickHome()
        {
            ActionAdsManager.Instance?.ShowAd(AdTrigger.Back);
            Log.Info("back Home");
            GameFirebase.SendClickFeature(Click_Feature.BACK_IN_GAME);
            GameSave.api?.SaveFileManual();
            GameAudio.instance?.StopAllSoundFX();
            SceneController.LoadScene(SceneName.HomeScene, LoadSceneMode.Single, 2f);
        }
    }
}
