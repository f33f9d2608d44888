using System;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Game.Ports;

/// <summary>A full-screen fade to a colour and back, each with a callback when it has ended.</summary>
public interface IScreenFader
{
    void FadeOut(Color color, float seconds, Action? onFaded);

    void FadeIn(float seconds, Action? onShown);
}
