namespace NimboEngine;

/// <summary>Device capabilities the user must grant before the application may use them.</summary>
public enum UserAuthorization
{
    WebCam = 1,
    Microphone = 2,
}
