namespace Zentrel.Engine.Ui;

/// <summary>Which characters an input field accepts.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard = 0,

    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber = 1,

    /// <summary>Letters and digits.</summary>
    Alphanumeric = 2,
}
