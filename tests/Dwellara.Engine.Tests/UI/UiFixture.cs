using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tests.Support;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;

namespace Dwellara.Engine.Tests.UI;

/// <summary>
/// A test engine with a screen, a root canvas (scaler, raycaster) and an event system with the standard module.
/// Pointer events go through the engine's input; positions are screen pixels, bottom-left origin.
/// </summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920, float scale = 1f)
    {
        Engine = new TestEngine();
        Toolkit = UiToolkit.For(Engine.Engine);
        Screen.SetSize(width, height);
        Canvas = NewCanvas("Canvas", 0, scale);
        var events = new GameObject("EventSystem");
        EventSystem = events.AddComponent<EventSystem>();
        Module = events.AddComponent<StandaloneInputModule>();
    }

    public TestEngine Engine { get; }
    public UiToolkit Toolkit { get; }
    public InputSystem Input => WorldFacilities.Of(Engine.Engine).Input;
    public ScreenState Screen => WorldFacilities.Of(Engine.Engine).Screen;
    public Canvas Canvas { get; }
    public EventSystem EventSystem { get; }
    public StandaloneInputModule Module { get; }
    public RectTransform Root => Canvas.rectTransform;

    /// <summary>A root canvas with a raycaster; scale is its constant pixel scale.</summary>
    public Canvas NewCanvas(string name, int order, float scale = 1f, string layer = "Default")
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        scaler.scaleFactor = scale;
        go.AddComponent<GraphicRaycaster>();
        canvas.sortingLayerName = layer;
        canvas.sortingOrder = order;
        return canvas;
    }

    /// <summary>A rect child with the given anchors, pivot (default centre), position and size.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A centred-anchor rect child at a position from the parent's centre.</summary>
    public static RectTransform Box(Transform parent, string name, float x, float y, float width, float height) =>
        Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height));

    /// <summary>A rect that fills its parent.</summary>
    public static RectTransform Fill(Transform parent, string name) => Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static Image ImageOn(RectTransform rt, Color? color = null)
    {
        var image = rt.gameObject.AddComponent<Image>();
        if (color.HasValue)
            image.color = color.Value;
        return image;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.Host.Step();
    }

    /// <summary>A sprite over a whole texture of width × height pixels, named name, pivot centred.</summary>
    public static Sprite MakeSprite(string name, int width, int height, Vector4 border = default) =>
        Sprite.Create(new Texture2D(width, height) { name = name }, new Rect(0f, 0f, width, height), new Vector2(0.5f, 0.5f), 100f, border);

    /// <summary>Touch 0 down, a frame, up at the same point, a frame.</summary>
    public void Tap(Vector2 position, int id = 0)
    {
        Input.PointerDown(id, position);
        Step();
        Input.PointerUp(id, position);
        Step();
    }

    /// <summary>Presses at from, moves in steps frames to to, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, int id = 0)
    {
        Input.PointerDown(id, from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            Input.PointerMove(id, Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        Input.PointerUp(id, to);
        Step();
    }

    /// <summary>The names of the hits at a screen point, top-most first.</summary>
    public List<string> HitNames(Vector2 position)
    {
        var hits = new List<RaycastResult>();
        Toolkit.RaycastAll(position, hits);
        return hits.ConvertAll(h => h.gameObject!.name);
    }

    public List<string> InfoLines() => Engine.TakeInfo();

    public void Dispose() => Engine.Dispose();
}

/// <summary>Logs every pointer event it receives as "name.Event".</summary>
public sealed class PointerLogger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    private void Write(string message) => Engine.Log.Info($"{name}.{message}");

    public void OnPointerEnter(PointerEventData eventData) => Write("Enter");
    public void OnPointerExit(PointerEventData eventData) => Write("Exit");
    public void OnPointerDown(PointerEventData eventData) => Write("Down");
    public void OnPointerUp(PointerEventData eventData) => Write("Up");
    public void OnPointerClick(PointerEventData eventData) => Write($"Click({eventData.clickCount})");
    public void OnInitializePotentialDrag(PointerEventData eventData) => Write("InitDrag");
    public void OnBeginDrag(PointerEventData eventData) => Write("BeginDrag");
    public void OnDrag(PointerEventData eventData) => Write("Drag");
    public void OnEndDrag(PointerEventData eventData) => Write("EndDrag");
    public void OnDrop(PointerEventData eventData) => Write("Drop");
    public void OnScroll(PointerEventData eventData) => Write("Scroll");
}

/// <summary>Handles only presses and releases.</summary>
public sealed class DownUpLogger : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => Engine.Log.Info($"{name}.Down");
    public void OnPointerUp(PointerEventData eventData) => Engine.Log.Info($"{name}.Up");
}

/// <summary>Handles only clicks.</summary>
public sealed class ClickLogger : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => Engine.Log.Info($"{name}.Click");
}
