using System;

namespace BundlePacker;

/// <summary>
/// A new install written beside the one it is to replace (<see cref="InstallFolder.Stage{T}"/>): swapped in by
/// <see cref="SwapIn"/>, which only renames, and cleared away when disposed, which deletes what is left of both.
/// </summary>
public sealed class StagedInstall<T> : IDisposable
{
    private readonly string staging;
    private readonly string target;
    private readonly string aside;
    private bool swapped;

    internal StagedInstall(T result, string staging, string target, string aside)
    {
        Result = result;
        this.staging = staging;
        this.target = target;
        this.aside = aside;
    }

    /// <summary>What the writer returned.</summary>
    public T Result { get; }

    /// <summary>
    /// Puts the new install in the place of the old, part by part; a rename that fails puts back what was moved and
    /// throws, so the folder holds either install whole. The caller holds the install's lock alone
    /// (<see cref="InstallFolder.LockForSwap"/>, or a try of it between two frames), so nobody reads the parts meanwhile.
    /// </summary>
    public void SwapIn()
    {
        if (swapped)
            throw new InvalidOperationException("the install was swapped in already");
        InstallFolder.SwapIn(staging, target, aside);
        swapped = true;
    }

    /// <summary>Deletes the new install if it was never swapped in, and the old one if it was.</summary>
    public void Dispose()
    {
        InstallFolder.DeleteQuietly(staging);
        InstallFolder.DeleteQuietly(aside);
    }
}
