using Tandrel.Engine.Assets;

namespace Platform;

/// <summary>
/// Reports a download's progress straight to a handler, on the flow that reported (unlike
/// <see cref="Progress{T}"/>, which posts), so the store's handlers stay on the main loop and in order.
/// </summary>
internal sealed class ProgressCall(Action<ArchiveProgress> report) : IProgress<ArchiveProgress>
{
    public void Report(ArchiveProgress value) => report(value);
}
