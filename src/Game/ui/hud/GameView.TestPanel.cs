/*
 * Passes the test panel's toggles and clicks on to the HUD, audio, day and night, weather, camera
 * and enemy spawning. GameView's Start hides the panel and shows togTest only when GameData has
 * creative_mode set, so OnClickTest is what opens it.
 */
using Engine.UI;
using Vesk.Controller.CameraHelper;
using Vesk.NPC;

namespace Vesk.Controller
{
    /// <summary>The designers' test panel: shown only in the test build.</summary>
    public partial class GameView
    {
        public void OnClickTest()
        {
            if (togTest != null && panelTest != null)
                panelTest.SetActive(togTest.isOn);
        }

        public void OnTurnOnOffHUD(Toggle toggle)
        {
            // The HUD is split over two views, each with its own container, so both must be
            // switched together.
            ShowContainerUI(toggle.isOn);
            GameInputView.api?.ShowContainerUI(toggle.isOn);
        }

        public void OnTurnOnOffMusic(Toggle toggle)
        {
            var audio = GameAudio.instance;
            if (audio == null)
                return;
            if (toggle.isOn)
                audio.PlayBGMusic();
            else
                audio.StopAllMusic();
        }

        public void OnTurnOnOffDayNight(Toggle toggle) => TimeSystem_Test.SetDayOrNight(toggle.isOn);

        public void OnTurnOnOffWeather(Toggle toggle) => WeatherSystem.SetWeather(toggle.isOn);

        public void OnChangeCamera() => CameraController.api?.ChangeCameraType();

        public void OnStopSpawnMonster() => EntityManager.Get?.OnStopSpawnEnemy();
    }
}
