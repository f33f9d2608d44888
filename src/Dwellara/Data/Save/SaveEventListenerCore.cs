/*
 * Passes the save library's local, remote and S3 outcomes on to the game's own listener. The
 * generic class holds one listener and relays each callback synchronously, so an exception thrown
 * by the game listener reaches whoever raised the event. The non-generic class fixes the type
 * parameter to IGameSaveEventListener, which gives the installer and SaveCoreAdapter a plain type
 * to name.
 */
using System;

namespace Dwellara.Data.Save;

/// <summary>Forwards every outcome of the save library to a game listener, unchanged.</summary>
public class SaveEventListenerCore<T> : ISaveEventListener where T : IGameSaveEventListener
{
    private readonly T _gameListener;

    public SaveEventListenerCore(T gameListener)
    {
        ArgumentNullException.ThrowIfNull(gameListener);
        _gameListener = gameListener;
    }

    public void OnLocalSaveSuccess() => _gameListener.OnLocalSaveSuccess();
    public void OnLocalLoadSuccess(string dataLoaded) => _gameListener.OnLocalLoadSuccess(dataLoaded);
    public void OnLocalSaveError(string error) => _gameListener.OnLocalSaveError(error);
    public void OnLocalLoadError(string error) => _gameListener.OnLocalLoadError(error);
    public void OnRemoteSaveSuccess() => _gameListener.OnRemoteSaveSuccess();
    public void OnRemoteLoadSuccess(string dataLoaded) => _gameListener.OnRemoteLoadSuccess(dataLoaded);
    public void OnRemoteSaveError(string error) => _gameListener.OnRemoteSaveError(error);
    public void OnRemoteLoadError(string error) => _gameListener.OnRemoteLoadError(error);
    public void OnS3LoadSuccess(string dataLoaded) => _gameListener.OnS3LoadSuccess(dataLoaded);
    public void OnS3LoadError(string error) => _gameListener.OnS3LoadError(error);
}

/// <summary>The forwarding listener over the bound <see cref="IGameSaveEventListener"/>.</summary>
public sealed class SaveEventListenerCore : SaveEventListenerCore<IGameSaveEventListener>
{
    /// <summary>
    /// Adds no state or behaviour; the null check happens in the base constructor.
    /// </summary>
    public SaveEventListenerCore(IGameSaveEventListener gameListener) : base(gameListener)
    {
    }
}
