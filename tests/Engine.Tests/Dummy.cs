/// <summary>
/// Passes whenever the test project builds and its runner starts.
/// </summary>
public class Dummy { [Fact] public void Ok() {} }
