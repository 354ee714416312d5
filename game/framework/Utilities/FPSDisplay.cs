/*
 * Shows performance figures on screen and lowers the quality level if the game is slow. Update
 * smooths the frame time, OnGUI turns it into the frame rate and draws it, and a routine started
 * by the first Update reads that rate once, after eight seconds.
 */
using System.Globalization;
using Platform.Core;
using Platform.Gui;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace MiniGameSystem.Utilities;

/// <summary>Prints frame time, frame rate, resolution, the optimizer's average ratio and the build; drops the quality once when the game runs slowly at start.</summary>
public sealed class FPSDisplay : GuiBehaviour
{
    internal string _buildNote = "T1_32_2";
    private float _deltaTime;
    private float _fps;
    private string _testName = "";
    private bool _started;
    private readonly GuiStyle _style = new() { alignment = TextAnchor.UpperLeft };

    protected override void Update()
    {
        if (!_started)
        {
            _started = true;
            _testName = Application.version + "  " + _buildNote;
            StartRoutine(LowerQualityWhenSlow());
        }
        // Moves a tenth of the way to the newest frame time, which evens out spikes. It starts at
        // 0, so with steady 0.02 s frames it reads 0.002, then 0.0038, and the rate looks too high
        // at first.
        _deltaTime += (Time.unscaledDeltaTime - _deltaTime) * 0.1f;
    }

    private System.Collections.IEnumerator LowerQualityWhenSlow()
    {
        yield return new WaitForSeconds(8f);
        if (_fps < 23f) QualitySettings.SetQualityLevel(0);
    }

    internal float Fps => _fps;

    public override void OnGUI()
    {
        int size = Screen.height * 2 / 100;
        _style.fontSize = size;
        _style.normal.textColor = new Color(1f, 0f, 0f, 1f);
        var rect = new Rect(0, 0, Screen.width, size);
        _fps = _deltaTime > 0f ? 1f / _deltaTime : 0f;
        var c = CultureInfo.InvariantCulture;
        // The leading line breaks push each label one row below the previous one, as they share
        // the same rectangle.
        GUI.Label(rect, "\n \n \n \n" + string.Format(c, "{0:0.0} ms ({1:0.} fps)", _deltaTime * 1000f, _fps), _style);
        GUI.Label(rect, "\n \n \n \n \nRESOLUTION : " + Screen.currentResolution, _style);
        GUI.Label(rect, "\n \n \n \n \n \n Avg Ratio : " + ResolutionOptimizer.AverageRatio.ToString(c), _style);
        GUI.Label(rect, "\n \n \n \n \n \n \n BUILD : " + _testName, _style);
    }
}
