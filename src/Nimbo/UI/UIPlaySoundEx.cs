using NimboEngine;

/// <summary>A play-sound trigger that also carries a sound name from the scene data.</summary>
public class UIPlaySoundEx : UIPlaySound
{
    public string? soundName;

    /// <summary>The trigger of the object, added when missing.</summary>
    public static UIPlaySoundEx Get(GameObject go)
    {
        UIPlaySoundEx? sound = go.GetComponent<UIPlaySoundEx>();
        return sound ? sound! : go.AddComponent<UIPlaySoundEx>();
    }
}
