namespace Rapsheet.Engine.Animation;

public enum AnimatorParameterType { Bool, Int, Trigger }

/// <summary>A parameter a controller declares: its name, kind and default value (bools and triggers as 0 / 1).</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, int Default = 0);
