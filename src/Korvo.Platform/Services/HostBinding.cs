namespace Korvo.Platform.Services;

/// <summary>
/// Connects the services to a host's frame: audio updates every frame, the toast is drawn over the scene, the back
/// key and pause reach the device service, vibration shakes the canvas and Ctrl+V reads the clipboard.
/// </summary>
public static class HostBinding
{
    /// <summary>Wires <paramref name="services"/> to <paramref name="host"/>; dispose the result to undo it.</summary>
    public static IDisposable Bind(GameHost host, PlatformServices services)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(services);

        void AudioUpdate() => services.Audio.Update();
        void Back() => services.Device.RaiseBackPressed();
        void Pause(bool paused) => services.Device.RaisePause(paused);
        void Vibrate() => host.Shake();

        host.BeforeUpdate += AudioUpdate;
        host.BackPressed += Back;
        host.PauseChanged += Pause;
        services.Device.VibrateRequested += Vibrate;
        var previousReader = host.ClipboardReader;
        host.ClipboardReader = services.Clipboard.GetText;
        var toast = host.AddOverlay((renderer, size) => services.Toast.Draw(renderer, size, (float)host.Time.RealtimeSinceStartup));

        return new Binding(() =>
        {
            host.BeforeUpdate -= AudioUpdate;
            host.BackPressed -= Back;
            host.PauseChanged -= Pause;
            services.Device.VibrateRequested -= Vibrate;
            host.ClipboardReader = previousReader;
            toast.Dispose();
        });
    }

    private sealed class Binding(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }
}
