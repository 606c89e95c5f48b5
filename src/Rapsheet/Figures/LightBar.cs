using Rapsheet.Engine.Rendering;

namespace Rapsheet.Figures;

/// <summary>Flashes a police car's light bar: red and blue take turns, each with a double blink.</summary>
public class LightBar : Component
{
    public MeshRenderer? Red;
    public MeshRenderer? Blue;
    /// <summary>Seconds of one red-then-blue cycle.</summary>
    public float Period = 0.6f;

    private static readonly Color RedOn = Color.Html("#ff1f1f"), RedOff = Color.Html("#5a1010");
    private static readonly Color BlueOn = Color.Html("#2f7bff"), BlueOff = Color.Html("#10204f");

    public override void Update()
    {
        var u = (float)(Time.Time % Period) / Period;
        // Two short flashes per half-cycle read as a real strobe.
        var redLit = u < 0.5f && (u % 0.25f) < 0.16f;
        var blueLit = u >= 0.5f && ((u - 0.5f) % 0.25f) < 0.16f;
        if (Red != null) Red.Color = redLit ? RedOn : RedOff;
        if (Blue != null) Blue.Color = blueLit ? BlueOn : BlueOff;
    }
}
