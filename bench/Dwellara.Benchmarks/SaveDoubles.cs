/*
 * Implements the save controller's three collaborators so that a benchmark stops with an exception
 * as soon as a local save or load reports an error or a server save is attempted.
 */
using System;
using Dwellara.Data.Save;

namespace Dwellara.Benchmarks;

/// <summary>The save controller's collaborators for benchmarks: local saves only, errors thrown, time at zero.</summary>
internal static class SaveDoubles
{
    public sealed class Listener : ISaveEventListener
    {
        public void OnLocalSaveSuccess() { }
        public void OnLocalLoadSuccess(string dataLoaded) { }
        /// <summary>
        /// Throwing turns a failed local save into a failed run; an empty body would let a
        /// benchmark time the error path as if it were a save.
        /// </summary>
        public void OnLocalSaveError(string error) => throw new InvalidOperationException(error);
        public void OnLocalLoadError(string error) => throw new InvalidOperationException(error);
        public void OnRemoteSaveSuccess() { }
        public void OnRemoteLoadSuccess(string dataLoaded) { }
        public void OnRemoteSaveError(string error) { }
        public void OnRemoteLoadError(string error) { }
        public void OnS3LoadSuccess(string dataLoaded) { }
        public void OnS3LoadError(string error) { }
    }

    public sealed class Remote : ISaveRemoteService
    {
        public void Save(string dataName, string contentToSave, Action onSaveSuccessFull, Action<string> onSaveError) =>
            throw new InvalidOperationException("no server save expected");
        /// <summary>
        /// Neither callback is invoked, so a caller that waits for a server load to answer would
        /// wait forever.
        /// </summary>
        public void LoadServerCall(string dataName, Action<string> onLoadSuccessFull, Action<string> onLoadError) { }
        public void LoadWebRequest(string dataName, Action<string> onLoadSuccess, Action<string> onLoadError) { }
    }

    public sealed class Clock : ISaveTimeReader
    {
        public int GetCurrentTimestamp() => 0;
    }
}
