using GameShell.Engine.Templates;

namespace GameShell.Engine.Audio;

/// <summary>Makes the audio components known to templates by their class names.</summary>
public static class AudioComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry.Register<AudioSource>().Register<AudioListener>();
    }
}
