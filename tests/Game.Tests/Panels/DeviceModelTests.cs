/*
 * Builds a headless session for a given device model and checks that the vibration button is
 * active on a desktop model and inactive on the iPad and iPod ones.
 */
using Host;

namespace Game.Tests.Panels;

public class DeviceModelTests
{
    [Theory]
    [InlineData("Desktop", true)]
    [InlineData("iPad7,3", false)]
    [InlineData("iPod9,1", false)]
    public void TheDeviceModelSettingDecidesWhetherTheVibrationButtonShows(string model, bool shown)
    {
        // The manager's state is static, so it is reset here and again in the finally block to
        // keep tests apart.
        Vibration.VibratorManager.ResetForFreshInstall();
        var dir = Directory.CreateTempSubdirectory("gearwright-model-").FullName;
        try
        {
            var opts = new App.AppOptions { Headless = true, DataDir = dir, DeviceModel = model, ScreenWidth = 750, ScreenHeight = 1334 };
            var scene = App.GameSession.CreateScene(opts, echo: null);
            Assert.Equal(model, scene.Device.DeviceModel);
            // Inactive nodes are searched too, since a hidden button would otherwise be missed and
            // Single would throw.
            var button = scene.FindScripts<Vibration.VibratorBtnUI>(includeInactive: true).Single();
            Assert.Equal(shown, button.Node.ActiveSelf);
        }
        finally
        {
            Vibration.VibratorManager.ResetForFreshInstall();
            Directory.Delete(dir, true);
        }
    }
}
