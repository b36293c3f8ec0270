// Validates the glTF files named on the command line and prints each one's report as one JSON line:
// { "file", "errors", "warnings", "infos", "hints", "messages": [{ "code", "severity", "pointer", "message" }] }
// (severity 0 error, 1 warning, 2 info, 3 hint). Exits 1 when a file could not be read or parsed at all.
const fs = require('fs');
const path = require('path');
const validator = require('gltf-validator');

async function main(files) {
    let failed = false;
    for (const file of files) {
        try {
            const report = await validator.validateBytes(new Uint8Array(fs.readFileSync(file)), {
                uri: path.basename(file),
                maxIssues: 1000,
                // an exported room embeds everything: an outside reference is itself a fault
                externalResourceFunction: (uri) => Promise.reject(new Error('external resource ' + uri)),
            });
            console.log(JSON.stringify({
                file,
                errors: report.issues.numErrors,
                warnings: report.issues.numWarnings,
                infos: report.issues.numInfos,
                hints: report.issues.numHints,
                messages: report.issues.messages.map((m) => ({ code: m.code, severity: m.severity, pointer: m.pointer, message: m.message })),
            }));
        } catch (error) {
            console.error(file + ': ' + error);
            failed = true;
        }
    }
    process.exitCode = failed ? 1 : 0;
}

main(process.argv.slice(2));
