// Declared by the galaxy system but answering nothing: planets are not deleted from the galaxy.
public class DeletePlanetCommand : BaseCommand;
