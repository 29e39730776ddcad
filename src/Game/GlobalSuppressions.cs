using System.Diagnostics.CodeAnalysis;

// Delayed calls bind a component's own instance method by name, so these stay instance methods.
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:HouseEscape.Game.Interaction.ElectricBox.ShowCoversation", Justification = "Run by name as a delayed call.")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:HouseEscape.Game.Level.EndTrigger.DelayCoversation", Justification = "Run by name as a delayed call.")]

// The routine scheduler owns every routine it is given and disposes it when it ends; the timed
// checks are pooled for the controller's life and handed to it again and again.
[assembly: SuppressMessage("Reliability", "CA2000", Scope = "member", Target = "~M:HouseEscape.Game.Level.GameManager.OnCreated", Justification = "Pooled routines, owned by the controller.")]
[assembly: SuppressMessage("Reliability", "CA2000", Scope = "member", Target = "~M:HouseEscape.Game.Level.GameManager.OnFrame", Justification = "The routine scheduler disposes the routines it runs.")]
