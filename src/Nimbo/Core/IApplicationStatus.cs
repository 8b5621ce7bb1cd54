namespace Misc;

/// <summary>The only way to write the process-wide application flags.</summary>
public interface IApplicationStatus
{
    bool IsAppRunning { set; }
    bool IsAppReloading { set; }
}
